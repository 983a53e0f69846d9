/*
 * Lets a bot limited to the keyboard or the gamepad play the shipped content frame by frame until
 * the start screen returns with the next level stored. PointerWatch sits between bot and scene:
 * each frame it lets the bot write its input, then inspects the resulting state. The frame loop
 * only decides when to stop; the asserts after it tell a finished level from a run that used up
 * its frames.
 */
using QuorvelGames;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Storage;
using Relay.Tests.Proof;

namespace Relay.Tests.Flow;

/// <summary>A whole level played with keys alone, or a gamepad alone, from the start screen to the next level.</summary>
public class DeviceOnlyPlayTests
{
    /// <summary>Passes the bot's input on and notes whether the pointer was ever used.</summary>
    private sealed class PointerWatch : IInputSource
    {
        private readonly IInputSource _inner;

        public PointerWatch(IInputSource inner) => _inner = inner;

        public bool PointerUsed { get; private set; }

        public void Sample(InputState state, int frame)
        {
            _inner.Sample(state, frame);
            // Read after the inner source has written the state, so this frame's input counts; the
            // OR keeps a single hit until the end of the run.
            PointerUsed |= state.PointerWentDown || state.PointerHeld || state.MouseHeld(MouseKey.Left);
        }
    }

    [Theory]
    [InlineData(InputDevice.Keyboard)]
    [InlineData(InputDevice.Gamepad)]
    public void A_level_is_played_from_the_start_screen_to_the_next_level_without_the_pointer(InputDevice device)
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var scene = new Scene(3) { Settings = new MemorySettingsStore() };
        var refs = GameScene.Build(scene, ShippedContent.Load());
        var bot = new AutoplayBot(refs, 21, 100) { Device = device };
        var watch = new PointerWatch(bot);
        scene.SetInputSource(watch);

        var startedOnce = false;
        // At most 10800 frames, three minutes at 60 a second; running out throws nothing here and
        // leaves the asserts to fail.
        for (var frame = 0; frame < 60 * 180; frame++)
        {
            scene.RunFrame(1f / 60f);
            startedOnce |= refs.GameManager.IsGameRunning;
            // The start screen is also up before the race, so it ends the loop only together with
            // a started race and a stored level of 1.
            if (startedOnce && refs.StartUI.Object.ActiveInHierarchy && scene.Settings.GetInt(LevelManager.LEVEL_PREFS, 0) == 1)
            {
                break;
            }
        }

        Assert.False(watch.PointerUsed);
        Assert.True(startedOnce, "the race was started");
        Assert.Equal(1, scene.Settings.GetInt(LevelManager.LEVEL_PREFS, 0));
        Assert.True(refs.StartUI.Object.ActiveInHierarchy, "back on the start screen, with the next level");
        // The stored level counts from zero and the label from one, so 1 reads "2".
        Assert.Equal("2", refs.LevelText.Text);
        Assert.Contains(analytics.Events, e => e.Kind == AnalyticsKind.LevelCompleted);
        Assert.Contains(analytics.Events, e => e.Name == "level_completed_claimx3_skipped");
        Assert.Equal(0, scene.FaultCount);
    }
}
