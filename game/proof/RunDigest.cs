using System.Globalization;
using Relay.Platform.Core;

namespace QuorvelGames;

/// <summary>
/// A fingerprint of a run: once a second of real time it folds the positions of every live runner into
/// a hash, so two runs that should be the same can be compared exactly. Paused frames last no time and
/// are not counted, so a run with a pause gives the digest of the same run without it.
/// </summary>
public sealed class RunDigest : Component
{
    private readonly List<PlayerController> _players = new();
    private readonly List<AiController> _rivals = new();
    private ulong _hash = 14695981039346656037UL;
    private int _frames;

    public int Samples { get; private set; }

    public string Value => _hash.ToString("x16", CultureInfo.InvariantCulture) + "/" + Samples.ToString(CultureInfo.InvariantCulture);

    protected override void OnEndOfFrame()
    {
        if (Time.FrameBeganPaused || ++_frames % 60 != 0)
        {
            return;
        }

        Samples++;
        _players.Clear();
        _rivals.Clear();
        Scene.FindAll(_players);
        Scene.FindAll(_rivals);
        foreach (var p in _players)
        {
            Fold(p.Transform);
        }

        foreach (var r in _rivals)
        {
            Fold(r.Transform);
        }
    }

    private void Fold(Transform t)
    {
        var p = t.Position;
        Mix(BitConverter.SingleToInt32Bits(p.X));
        Mix(BitConverter.SingleToInt32Bits(p.Y));
        Mix(BitConverter.SingleToInt32Bits(p.Z));
    }

    private void Mix(int v)
    {
        for (var i = 0; i < 4; i++)
        {
            _hash = (_hash ^ (byte)(v >> (8 * i))) * 1099511628211UL;
        }
    }
}
