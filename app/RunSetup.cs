using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;

namespace Relay.App;

/// <summary>What drives a run (device, bot, replay) and what records it; set up once the scene is built.</summary>
internal sealed class RunSetup
{
    public InputRecording? Recording;
    public InputRecording? Replay;
    public RunDigest? Digest;
    public AutoplayBot? Bot;

    /// <summary>The input source for the run, wrapping <paramref name="device"/> (the window's, or none headless).</summary>
    public IInputSource? Source(Scene scene, GameSceneRefs refs, AppOptions options, IInputSource? device)
    {
        if (Replay != null)
        {
            return new ReplayInput(Replay);
        }

        IInputSource? source = device;
        if (options.Autoplay)
        {
            Bot = new AutoplayBot(refs, options.Seed ^ 0x5EEDUL, options.AutoplaySkill);
            source = Bot;
        }

        return Recording != null ? new RecordingInput(scene.Clock, source, Recording) : source;
    }

    /// <summary>The facts a replay must reproduce.</summary>
    public static Dictionary<string, string> Facts(GameSceneRefs refs, RunDigest digest) => RunFacts.Of(refs, digest, Tessaly.Recorded);
}
