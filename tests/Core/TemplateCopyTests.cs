/*
 * Checks what Scene.Instantiate carries over from a template: which values are copied, which are
 * shared and which references are turned to the copy's own objects. Each test builds a template
 * whose component has fields of the kinds in question, instantiates it and compares the copy's
 * fields with the template's, by identity as well as by content. Templates are inactive in the
 * hierarchy, so their components are not created, while copies come to life according to the
 * template's own active flag.
 */
using Relay.Platform.Core;

namespace Relay.Tests.Core;

public class TemplateCopyTests
{
    /// <summary>
    /// Copied field by field along with its holder, unlike SharedAsset, which lacks the attribute
    /// and is shared between template and copies.
    /// </summary>
    [Serializable]
    internal sealed class Parts
    {
        public Transform? Hand;
        public int Count;
    }

    internal sealed class SharedAsset
    {
        public string Name = "asset";
    }

    /// <summary>
    /// Has a field for each case the copier must tell apart: references into the copied hierarchy
    /// and out of it, a shared object, collections, a nested serializable object, a read-only list
    /// and a delegate.
    /// </summary>
    internal sealed class Holder : Component
    {
        public Transform? Child;
        public Holder? Self;
        public SceneObject? Outside;
        public SharedAsset? Asset;
        public List<Transform> Items = new();
        public float[] Weights = Array.Empty<float>();
        public Parts Parts = new();
        /// <summary>
        /// The field cannot be assigned after construction in plain code, yet a copy must end up
        /// with a list of its own holding the remapped element.
        /// </summary>
        public readonly List<Transform> Fixed = new();
        public Action? Listener;
        /// <summary>
        /// A public field, so it is copied as well: a copy starts from the template's value and
        /// adds its own creation.
        /// </summary>
        public int CreatedCount;

        protected internal override void OnCreate() => CreatedCount++;
    }

    [Fact]
    public void Copies_remap_references_inside_and_share_the_rest_from_the_first_copy_on()
    {
        var scene = new Scene();
        var outside = scene.Create("outside");
        var template = scene.CreateTemplate("runner");
        var hand = scene.Create("hand", template.Transform);
        hand.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var asset = new SharedAsset();
        holder.Child = hand.Transform;
        holder.Self = holder;
        holder.Outside = outside;
        holder.Asset = asset;
        holder.Items.Add(hand.Transform);
        holder.Weights = new[] { 1f, 2f };
        holder.Parts = new Parts { Hand = hand.Transform, Count = 3 };
        holder.Fixed.Add(hand.Transform);
        holder.Listener = () => { };
        scene.Begin();
        // Begin must leave the template's components uncreated. A count of 1 here would be copied
        // and raised to 2 in each copy.
        Assert.Equal(0, holder.CreatedCount);

        // The first copies of a type are made by reflection, later ones by a compiled copier: both alike.
        for (var n = 0; n < 12; n++)
        {
            var copy = scene.Instantiate(template);
            var c = copy.GetComponent<Holder>()!;
            // Looked up by name under the copy, so it is the copy's own hand and not the
            // template's.
            var copiedHand = copy.Transform.Find("hand")!;

            Assert.Same(copiedHand, c.Child);
            Assert.Same(c, c.Self);
            Assert.Same(outside, c.Outside);
            Assert.Same(asset, c.Asset);
            // A different list with the right content: were it shared, adding to one copy's list
            // would change the template and the other copies.
            Assert.NotSame(holder.Items, c.Items);
            Assert.Same(copiedHand, Assert.Single(c.Items));
            Assert.NotSame(holder.Weights, c.Weights);
            Assert.Equal(holder.Weights, c.Weights);
            Assert.NotSame(holder.Parts, c.Parts);
            Assert.Same(copiedHand, c.Parts.Hand);
            Assert.Equal(3, c.Parts.Count);
            Assert.NotSame(holder.Fixed, c.Fixed);
            Assert.Same(copiedHand, Assert.Single(c.Fixed));
            // Delegates are not carried over, although the template has one set.
            Assert.Null(c.Listener);
            Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedHand.LocalPosition);
            // The 0 from the template plus one OnCreate, which has already run when Instantiate
            // returns, since the scene has begun and the copy is active.
            Assert.Equal(1, c.CreatedCount);
            Assert.True(copy.ActiveInHierarchy);
            Assert.False(template.ActiveInHierarchy);
        }
    }

    internal sealed class Arrays : Component
    {
        public Transform[] Bones = Array.Empty<Transform>();
        public Transform[] SameBones = Array.Empty<Transform>();
        public SharedAsset[] Assets = Array.Empty<SharedAsset>();
        /// <summary>
        /// The declared element type says nothing here, so the copier has to decide for each
        /// element by what it holds at run time.
        /// </summary>
        public object[] Mixed = Array.Empty<object>();
    }

    [Fact]
    public void Arrays_are_new_per_copy_shared_within_it_and_remap_only_hierarchy_elements()
    {
        var scene = new Scene();
        var outside = scene.Create("outside");
        var template = scene.CreateTemplate("rig");
        var bone = scene.Create("bone", template.Transform);
        var arrays = template.AddComponent<Arrays>();
        var asset = new SharedAsset();
        arrays.Bones = new[] { bone.Transform, outside.Transform };
        // Two fields refer to one array, to see whether the copy keeps that link or gets two
        // separate arrays.
        arrays.SameBones = arrays.Bones;
        arrays.Assets = new[] { asset };
        arrays.Mixed = new object[] { bone, 4, asset };

        var copy = scene.Instantiate(template);
        var c = copy.GetComponent<Arrays>()!;
        var copiedBone = copy.Transform.Find("bone")!;

        Assert.NotSame(arrays.Bones, c.Bones);
        // Still one array inside the copy, so a write through one field is seen through the other,
        // as in the template.
        Assert.Same(c.Bones, c.SameBones);
        // The bone lies inside the template and is swapped for its copy; the outside transform is
        // kept as it is.
        Assert.Equal(new[] { copiedBone, outside.Transform }, c.Bones);
        Assert.NotSame(arrays.Assets, c.Assets);
        Assert.Same(asset, Assert.Single(c.Assets));
        // The scene object is remapped, the boxed 4 is equal by value, and the asset is the same
        // instance, since its class defines no equality of its own.
        Assert.Equal(new object[] { copiedBone.Object, 4, asset }, c.Mixed);
        // Remapping must write to the new array only; otherwise the template would point into its
        // first copy and spoil later ones.
        Assert.Same(bone.Transform, arrays.Bones[0]);
    }

    [Fact]
    public void A_template_changed_in_place_gives_copies_with_the_new_values()
    {
        var scene = new Scene();
        var template = scene.CreateTemplate("popup");
        var holder = template.AddComponent<Holder>();
        holder.Parts.Count = 1;
        var first = scene.Instantiate(template).GetComponent<Holder>()!;
        // Changed after a copy has been made, so anything kept from the first copy must not hold
        // on to old values. The first copy stays at 1 because its Parts object is its own.
        holder.Parts.Count = 2;
        template.Name = "renamed";
        var second = scene.Instantiate(template);
        Assert.Equal(1, first.Parts.Count);
        Assert.Equal(2, second.GetComponent<Holder>()!.Parts.Count);
        Assert.Equal("renamed", second.Name);
    }

    [Fact]
    public void A_switched_off_template_gives_switched_off_copies_that_are_created_only_when_switched_on()
    {
        var scene = new Scene();
        scene.Begin();
        var template = scene.CreateTemplate("coin");
        template.SetActive(false);
        template.AddComponent<Holder>();
        var parent = scene.Create("parent");
        // The parent is active, so only the copy's own flag, taken from the template, keeps it
        // from being created.
        var copy = scene.Instantiate(template, parent.Transform);
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(0, copy.GetComponent<Holder>()!.CreatedCount);
        // Creation was put off, not skipped: OnCreate runs within this call, with no frame needed.
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.CreatedCount);
    }
}
