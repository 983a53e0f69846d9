/*
 * Checks LiveList, a list that keeps its members in joining order while they come and go, even
 * during a walk. A leaver may leave a hole behind, but neither the walk nor the indexer may show
 * it: both must give the same members in the same order, and Contains must agree with them. The
 * tests drive the list with short step scripts, with removals during a foreach, and with waves
 * that force it to close its holes.
 */
using Relay.Platform.Core;

namespace Relay.Tests.Rendering;

public class LiveListTests
{
    /// <summary>
    /// The name serves only to print the member. Members are told apart by reference.
    /// </summary>
    private sealed class Member(string name) : LiveComponent
    {
        public override string ToString() => name;
    }

    // Steps: "+x" joins x, "-x" makes x leave; then the list as read, in order.
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +b +c -b", "a c")]
    [InlineData("+a +b +c -a -c +d", "b d")]
    [InlineData("+a +b -a +a", "b a")]
    [InlineData("+a +a +b -c", "a b")]
    [InlineData("+a -a -a", "")]
    public void Members_keep_the_order_they_joined_in_through_leavers_and_repeats(string steps, string expected)
    {
        var list = new LiveList<Member>();
        var names = new Dictionary<string, Member>();
        foreach (var step in steps.Split(' '))
        {
            // One name always gives the same object, so "+a -a +a" makes the same member rejoin. A
            // name first seen in a "-" step makes a member that never joined, and removing it must
            // do nothing.
            var item = names.TryGetValue(step[1..], out var known) ? known : names[step[1..]] = new Member(step[1..]);
            if (step[0] == '+')
            {
                list.Add(item);
            }
            else
            {
                list.Remove(item);
            }
        }

        var walked = new List<Member>();
        foreach (var item in list)
        {
            walked.Add(item);
        }

        var indexed = Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();
        Assert.Equal(expected, string.Join(' ', walked));
        Assert.All(names.Values.Except(walked), item => Assert.False(list.Contains(item)));
        Assert.Equal(walked, indexed);
        Assert.All(walked, item => Assert.True(list.Contains(item)));
        // The index just past the last live member is out of range, whatever holes the list has
        // inside.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }

    [Fact]
    public void A_member_leaving_during_a_walk_is_skipped_and_the_walk_goes_on()
    {
        var list = new LiveList<Member>();
        var items = Enumerable.Range(0, 40).Select(i => new Member(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        foreach (var item in items)
        {
            list.Add(item);
        }

        var walked = new List<Member>();
        foreach (var item in list)
        {
            walked.Add(item);
            if (item == items[10])
            {
                // One leaver is ahead of the walk and one is behind it. The first must not be
                // visited; the second already was, so 39 members are walked while 38 remain.
                list.Remove(items[11]);
                list.Remove(items[0]);
            }
        }

        Assert.Equal(items.Where(i => i != items[11]), walked);
        Assert.Equal(38, list.Count);
        Assert.Same(items[1], list[0]);
    }

    [Fact]
    public void Holes_closed_while_members_come_and_go_in_waves_keep_the_order_and_every_member_findable()
    {
        // A rebuild's pattern: a level's members join behind the last level's, which then all leave; the
        // list closes the holes when it runs out of room, and leavers' tickets go to the next joiners.
        var list = new LiveList<Member>();
        // At most 41 members are live at once (the kept one and two waves of 20), which fits in
        // 48, but 127 joins are made in all, so holes must be closed for the room to last.
        list.EnsureCapacity(48);
        var kept = new Member("kept");
        list.Add(kept);
        var wave = new List<Member>();
        for (var round = 0; round < 6; round++)
        {
            var next = Enumerable.Range(0, 20).Select(i => new Member($"{round}.{i}")).ToList();
            next.ForEach(list.Add);
            wave.ForEach(list.Remove);
            // Leaving and rejoining moves this member behind the rest of its wave, which is why
            // the expected order ends with it.
            list.Remove(next[5]);
            list.Add(next[5]);
            wave = next;
        }

        var expected = new[] { kept }.Concat(wave.Where(m => m != wave[5])).Append(wave[5]).ToList();
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i]));
        Assert.All(expected, item => Assert.True(list.Contains(item)));
        // Removing after holes were closed shows that the list still finds a member whose place
        // has moved.
        list.Remove(wave[0]);
        Assert.False(list.Contains(wave[0]));
        Assert.Equal(expected.Count - 1, list.Count);
    }
}
