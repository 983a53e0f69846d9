using Relay.Window;

namespace Relay.Tests.Rendering;

public class QuickClicksTests
{
    /// <summary>Frames as "raw,libraryPress,down" and the frames (0-based) where a missed click is put back.</summary>
    [Theory]
    [InlineData("1,0,0 0,0,0", "1")] // pressed and released between frames: the library saw nothing
    [InlineData("1,1,1 0,0,1 0,0,0", "")] // an ordinary click, seen by both in the same frame
    [InlineData("0,1,1 1,0,1 0,0,0", "")] // the library saw it a frame before the raw stream did
    [InlineData("1,0,1 0,1,1 0,0,0", "")] // the raw stream was a frame ahead
    [InlineData("2,0,0 0,0,0", "1")] // two instant clicks in one frame count once
    [InlineData("1,0,0 1,0,0 1,0,0 0,0,0", "1 2 3")] // five quick clicks a frame apart each count
    [InlineData("0,1,1 0,0,1 0,0,0", "")] // no raw stream at all (another system): nothing is added
    public void Only_presses_the_window_library_missed_are_put_back(string frames, string expected)
    {
        var quick = new QuickClicks();
        var clicks = new List<int>();
        var list = frames.Split(' ');
        for (var i = 0; i < list.Length; i++)
        {
            var f = list[i].Split(',');
            if (quick.Update(int.Parse(f[0]), f[1] == "1", f[2] == "1"))
            {
                clicks.Add(i);
            }
        }

        Assert.Equal(expected, string.Join(" ", clicks));
    }
}
