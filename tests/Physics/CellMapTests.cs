/*
 * Fills a CellMap far past the 4 it was created with, then checks it against an ordinary
 * dictionary, both for keys it holds and for keys it must not find.
 */
using Relay.Platform.Physics;

namespace Relay.Tests.Physics;

public class CellMapTests
{
    /// <summary>
    /// The uint cast stops a negative z from filling the upper half, which holds x, with ones.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    [Fact]
    public void Cells_added_past_its_first_room_are_all_found_and_no_others()
    {
        var map = new CellMap(4);
        var cells = new Dictionary<long, List<Collider>>();
        for (var x = -30; x <= 30; x += 3)
        {
            for (var z = -2000; z <= 2000; z += 97)
            {
                var cell = new List<Collider>();
                map.Add(Key(x, z), cell);
                cells.Add(Key(x, z), cell);
            }
        }

        Assert.Equal(cells.Count, map.Count);
        foreach (var (key, cell) in cells)
        {
            Assert.True(map.TryGetValue(key, out var found));
            Assert.Same(cell, found);
        }

        // Near misses: x = 1 is no multiple of 3, and z = -2001 is one below the first row.
        foreach (var key in new[] { Key(1, 0), Key(0, 1), Key(-31, 0), Key(0, -2001), Key(int.MaxValue, int.MinValue), 0L })
        {
            Assert.False(map.TryGetValue(key, out _));
        }
    }
}
