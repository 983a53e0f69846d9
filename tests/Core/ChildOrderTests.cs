/*
 * Runs each named script against a scene and a plain list side by side, then compares the two
 * child by child. The local functions change both sides together, so the list is the reference for
 * what the parent should hold. Moves go through a second parent, which makes every Take a removal
 * and every Add an insertion by reparenting.
 */
using Relay.Platform.Core;

namespace Relay.Tests.Core;

/// <summary>Children keep the order a plain list would give them, whatever mix of moves, removals and inserts made it.</summary>
public class ChildOrderTests
{
    [Theory]
    [InlineData("take first, take last, add, take middle")]
    [InlineData("take every other, add two, sibling to front")]
    [InlineData("destroy one, move one to the end, read in between")]
    public void Children_keep_list_order_through_moves(string script)
    {
        var scene = new Scene();
        scene.Begin();
        var parent = scene.Create("parent").Transform;
        var elsewhere = scene.Create("elsewhere").Transform;
        var expected = new List<Transform>();
        for (var i = 0; i < 8; i++)
        {
            var child = scene.Create("c" + i, parent).Transform;
            expected.Add(child);
        }

        void Take(int index)
        {
            var child = expected[index];
            expected.RemoveAt(index);
            child.SetParent(elsewhere);
        }

        void Add(string name)
        {
            var child = scene.Create(name, elsewhere).Transform;
            child.SetParent(parent);
            expected.Add(child);
        }

        switch (script)
        {
            case "take first, take last, add, take middle":
                Take(0);
                Take(expected.Count - 1);
                Add("n0");
                Take(expected.Count / 2);
                break;
            case "take every other, add two, sibling to front":
                // Walks downward so that a removal never shifts an index still to be visited: from
                // eight children it takes 6, 4, 2 and 0, leaving c1, c3, c5 and c7.
                for (var i = expected.Count - 2; i >= 0; i -= 2)
                {
                    Take(i);
                }

                Add("n0");
                Add("n1");
                var moved = expected[^1];
                moved.SetSiblingIndex(0);
                expected.Remove(moved);
                expected.Insert(0, moved);
                break;
            case "destroy one, move one to the end, read in between":
                scene.Destroy(expected[2].Object);
                // Destruction takes effect at the end of a frame, so the child count is only right
                // after this one has run.
                scene.RunFrame(1f / 60f);
                expected.RemoveAt(2);
                Assert.Equal(expected.Count, parent.ChildCount);
                Assert.Same(expected[2], parent.GetChild(2));
                var last = expected[0];
                // Far beyond the seven children left; the index is expected to be limited to the
                // last place.
                last.SetSiblingIndex(99);
                expected.RemoveAt(0);
                expected.Add(last);
                break;
        }

        Assert.Equal(expected.Count, parent.ChildCount);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Same(expected[i], parent.GetChild(i));
            Assert.Equal(i, expected[i].SiblingIndex);
        }
    }
}
