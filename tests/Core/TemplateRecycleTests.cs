/*
 * Checks that Scene.Recycle brings a used copy back to the state of a new one, and that it refuses
 * copies it cannot restore. Fixture builds the scene and a switched-off template, and its UsedCopy
 * method gives a copy that has lived for a frame, was altered in many ways and was switched off
 * again. The first test compares such a copy with the template's values and then revives it; the
 * second tries copies that are live, destroyed or changed in shape.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Physics;

namespace Relay.Tests.Core;

public class TemplateRecycleTests
{
    [Serializable]
    internal sealed class Parts
    {
        public Transform? Hand;
        public int Count;
    }

    internal sealed class Runner : Component
    {
        public float Speed = 4f;
        public string Mood = "calm";
        public Transform? Hand;
        public SceneObject? Target;
        public float[] Weights = Array.Empty<float>();
        public Transform[] Bones = Array.Empty<Transform>();
        public List<Vector3> Lanes = new();
        public Parts Parts = new();
        /// <summary>
        /// Both counters are public fields and so are set back to the template's 0 on recycling; a
        /// second life therefore counts from 0 again.
        /// </summary>
        public int Creations;
        public int Starts;

        protected internal override void OnCreate() => Creations++;

        protected internal override void OnStart() => Starts++;
    }

    private sealed class Fixture
    {
        public readonly Scene Scene = new();
        public readonly SceneObject Template;
        public readonly SceneObject Stand;
        public readonly SceneObject Outside;

        /// <summary>
        /// The objects are made before the fields that refer to them are filled, and the template
        /// is switched off so that its copies begin switched off.
        /// </summary>
        public Fixture()
        {
            Outside = Scene.Create("outside");
            Template = Scene.CreateTemplate("runner");
            var hand = Scene.Create("hand", Template.Transform);
            hand.Transform.LocalPosition = new Vector3(1, 2, 3);
            // An inactive grandchild, to check that the active flags of objects below the top are
            // restored too.
            Scene.Create("hat", hand.Transform, active: false);
            var r = Template.AddComponent<Runner>();
            r.Hand = hand.Transform;
            r.Weights = new[] { 1f, 2f };
            // One element inside the template and one outside, so restoring needs both remapping
            // and keeping.
            r.Bones = new[] { hand.Transform, Outside.Transform };
            r.Parts = new Parts { Hand = hand.Transform, Count = 3 };
            Template.SetActive(false);
            Stand = Scene.Create("stand");
            Scene.Begin();
        }

        /// <summary>A copy that lived a frame, changed everything a race could, and was switched off.</summary>
        public SceneObject UsedCopy()
        {
            var copy = Scene.Instantiate(Template, Stand.Transform);
            // Switched on and run for a frame so that creation and start have both happened;
            // recycling has to make them possible again.
            copy.SetActive(true);
            Scene.RunFrame(0.02f);
            var r = copy.GetComponent<Runner>()!;
            var hand = copy.Transform.GetChild(0);
            r.Speed = 9f;
            r.Mood = "wild";
            r.Hand = null;
            r.Target = Outside;
            // Arrays, lists and parts are changed in place, so they remain the same objects with
            // wrong content, which is what the refill is checked against.
            r.Weights[1] = 7f;
            r.Bones[1] = hand;
            r.Lanes.Add(Vector3.One);
            r.Parts.Count = 8;
            r.Enabled = false;
            hand.LocalPosition = Vector3.Zero;
            hand.GetChild(0).Object.SetActive(true);
            copy.Tag = "Changed";
            // Comes last because Recycle refuses a copy that is still live.
            copy.SetActive(false);
            return copy;
        }
    }

    [Fact]
    public void A_recycled_copy_holds_what_a_new_copy_holds_in_its_own_arrays_and_comes_to_life_again()
    {
        var f = new Fixture();
        var copy = f.UsedCopy();
        var r = copy.GetComponent<Runner>()!;
        // Kept from before the recycling, to tell a refilled collection from a replaced one.
        var weights = r.Weights;
        var bones = r.Bones;
        var lanes = r.Lanes;
        var parts = r.Parts;
        // A child the template does not have. It does not stand in the way of recycling, whereas a
        // lost child or an added component does.
        var gained = f.Scene.Create("gained", copy.Transform);

        Assert.True(f.Scene.Recycle(copy, f.Template));

        // The hand is still the first child, as the gained object was added behind it.
        var hand = copy.Transform.GetChild(0);
        Assert.Equal(4f, r.Speed);
        Assert.Equal("calm", r.Mood);
        Assert.Same(hand, r.Hand);
        Assert.Null(r.Target);
        Assert.True(r.Enabled);
        Assert.Equal("Untagged", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), hand.LocalPosition);
        Assert.False(hand.GetChild(0).Object.ActiveSelf);
        // The template is switched off, so the copy stays off until its user switches it on.
        Assert.False(copy.ActiveSelf);

        // Refilled, not replaced: a rebuild allocates nothing for them.
        Assert.Same(weights, r.Weights);
        Assert.Equal(new[] { 1f, 2f }, r.Weights);
        Assert.Same(bones, r.Bones);
        Assert.Equal(new[] { hand, f.Outside.Transform }, r.Bones);
        Assert.Same(lanes, r.Lanes);
        Assert.Empty(r.Lanes);
        Assert.Same(parts, r.Parts);
        Assert.Equal(3, parts.Count);
        Assert.Same(hand, parts.Hand);

        // What its components made for themselves stays theirs.
        Assert.Same(copy.Transform, gained.Transform.Parent);

        // Created and started again when switched on, as a new copy would be.
        copy.SetActive(true);
        f.Scene.RunFrame(0.02f);
        // Both counters were 1 after the first life. They read 1 and not 2 because recycling set
        // them to 0, and not 0 because creation and start ran again.
        Assert.Equal(1, r.Creations);
        Assert.Equal(1, r.Starts);
    }

    [Fact]
    public void A_copy_that_is_live_gone_or_no_longer_shaped_like_its_template_is_not_recycled()
    {
        var f = new Fixture();
        var live = f.Scene.Instantiate(f.Template, f.Stand.Transform);
        live.SetActive(true);
        Assert.False(f.Scene.Recycle(live, f.Template));

        // A fresh copy for each case, so that each refusal has a single cause.
        var lostChild = f.UsedCopy();
        f.Scene.Destroy(lostChild.Transform.GetChild(0).Object);
        // The frame lets the destruction be carried out before Recycle compares the children.
        f.Scene.RunFrame(0.02f);
        Assert.False(f.Scene.Recycle(lostChild, f.Template));

        var extraComponent = f.UsedCopy();
        // One component more than the template's object has is enough for the refusal, even though
        // the Runner itself is intact.
        extraComponent.AddComponent<BoxCollider>();
        Assert.False(f.Scene.Recycle(extraComponent, f.Template));

        var destroyed = f.UsedCopy();
        f.Scene.Destroy(destroyed);
        f.Scene.RunFrame(0.02f);
        Assert.False(f.Scene.Recycle(destroyed, f.Template));
    }
}
