using QuorvelGames;
using Relay.Platform.Core;

namespace LevelEditor;

/// <summary>Builds a whole game scene from <paramref name="content"/> with every root under <paramref name="root"/> (switched off while building).</summary>
public delegate GameSceneRefs GameBuilder(Scene scene, GameContent content, Transform root);
