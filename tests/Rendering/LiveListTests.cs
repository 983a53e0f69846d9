using Relay.Platform.Core;

namespace Relay.Tests.Rendering;

public class LiveListTests
{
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
        var list = new LiveList<string>();
        var names = new Dictionary<string, string>();
        foreach (var step in steps.Split(' '))
        {
            // One instance per name: the list compares members by identity.
            var item = names.TryGetValue(step[1..], out var known) ? known : names[step[1..]] = new string(step.AsSpan(1));
            if (step[0] == '+')
            {
                list.Add(item);
            }
            else
            {
                list.Remove(item);
            }
        }

        var walked = new List<string>();
        foreach (var item in list)
        {
            walked.Add(item);
        }

        var indexed = Enumerable.Range(0, list.Count).Select(i => list[i]).ToList();
        Assert.Equal(expected, string.Join(' ', walked));
        Assert.Equal(walked, indexed);
        Assert.All(walked, item => Assert.True(list.Contains(item)));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }

    [Fact]
    public void A_member_leaving_during_a_walk_is_skipped_and_the_walk_goes_on()
    {
        var list = new LiveList<string>();
        var items = Enumerable.Range(0, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        foreach (var item in items)
        {
            list.Add(item);
        }

        var walked = new List<string>();
        foreach (var item in list)
        {
            walked.Add(item);
            if (item == "10")
            {
                list.Remove(items[11]);
                list.Remove(items[0]);
            }
        }

        Assert.Equal(items.Where(i => i != "11"), walked);
        Assert.Equal(38, list.Count);
        Assert.Equal("1", list[0]);
    }
}
