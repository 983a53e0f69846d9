namespace Relay.Window;

/// <summary>
/// Matches raw button presses against the presses the window library saw. A raw press that no library
/// press matched within a frame was released before the library looked: it is a click to put back. The two
/// streams may arrive a frame apart either way, so a match is looked for one frame back and one frame on.
/// </summary>
public sealed class QuickClicks
{
    private int _waiting;
    private int _libraryAhead;

    /// <summary>
    /// One frame: <paramref name="rawPresses"/> from the server, whether the library saw a press, and whether the
    /// button is down now. True when a click the library missed should count in this frame.
    /// </summary>
    public bool Update(int rawPresses, bool libraryPress, bool down)
    {
        var fresh = rawPresses;

        // Raw presses whose library twin came a frame earlier.
        var early = Math.Min(_libraryAhead, fresh);
        fresh -= early;
        _libraryAhead -= early;

        // A library press matches the oldest raw press; one that came first waits for its raw twin.
        if (libraryPress)
        {
            if (_waiting > 0)
            {
                _waiting--;
            }
            else if (fresh > 0)
            {
                fresh--;
            }
            else
            {
                _libraryAhead = Math.Min(_libraryAhead + 1, 2);
            }
        }
        else if (early == 0)
        {
            _libraryAhead = Math.Max(0, _libraryAhead - 1);
        }

        var click = _waiting > 0 && !down && !libraryPress;
        _waiting = fresh;
        return click;
    }
}
