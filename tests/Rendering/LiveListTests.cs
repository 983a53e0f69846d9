using Relay.Platform.Core;

namespace Relay.Tests.Rendering;

public class LiveListTests
{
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
                list.Remove(items[11]);
                list.Remove(items[0]);
            }
        }

        Assert.Equal(items.Where(i => i != items[11]), walked);
        Assert.Equal(38, list.Count);
        Assert.Same(items[1], list[0]);
    }
}
