using QuorvelGames;
using Relay.Platform;
using Relay.Platform.Audio;
using Relay.Platform.Storage;
using Relay.Tests.Proof;

namespace Relay.Tests.Audio;

public class GameSoundTests
{
    private sealed class HapticsLog : IHapticsOutput
    {
        public readonly int[] Counts = new int[6];

        public void Play(HapticPattern pattern) => Counts[(int)pattern]++;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        return peak;
    }

    [Fact]
    public void Probe()
    {
        RemoteConfig.GetInstance().Reset();
        using var analytics = Tessaly.Record();
        var session = new PlaySession(ShippedContent.Load(), seed: 5);
        var output = new BufferOutput(40f);
        AudioWorld.Of(session.Scene).Output = output;
        session.PlayRaces(1, 60 * 60);
        var s = output.Samples;
        var w = Sound.SampleRate / 2;
        var line = "";
        for (var i = 0; i + (2 * w) <= s.Length; i += 2 * w)
        {
            line += $"{Peak(s.Slice(i, 2 * w)):F2} ";
        }

        Assert.Fail(line + " music " + session.Refs.AudioManager.CurrentMusic?.Name + " " + SoundBank.Instance.BuildMilliseconds);
    }
}
