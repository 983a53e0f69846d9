/*
 * Checks how materials hold their colours and how renderers refer to them, and when a renderer
 * appears in the scene's list. Renderers given the same material share the object, so a colour set
 * on it shows on each of them, while the array that lists a renderer's materials is its own.
 * Colours can be reached by name, by property id or through Color. The last test follows one
 * renderer from before Begin until it is destroyed.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace Relay.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Changing_a_shared_material_recolours_every_renderer_that_lists_it()
    {
        var scene = new Scene();
        var shared = new Material("Obstacle", Color.Red);
        var other = new Material("Pair", Color.Green);
        var a = RenderScene.Box(scene, Vector3.Zero, Color.White);
        var b = RenderScene.Box(scene, Vector3.One, Color.White);
        a.SharedMaterials = new[] { shared, other };
        b.SharedMaterial = shared;

        shared.SetColor(PropertyIds.MainColor, Color.Blue);
        shared.SetColor(PropertyIds.EmissionColor, new Color(0.2f, 0.1f, 0f));
        ((IColorTarget)other).Color = Color.Yellow;

        Assert.Equal(Color.Blue, a.MaterialFor(0)!.Color);
        // The name "_Color" and PropertyIds.MainColor lead to the same value, so a colour set by
        // id can be read by name.
        Assert.Equal(Color.Blue, b.Material!.GetColor("_Color"));
        Assert.Equal(new Color(0.2f, 0.1f, 0f), b.SharedMaterial!.EmissionColor);
        Assert.Equal(Color.Yellow, a.MaterialFor(1)!.GetColor(PropertyIds.MainColor));

        // A sub-mesh without its own entry falls back to the first material.
        Assert.Same(shared, b.MaterialFor(1));

        // A material set from content is taken as a copy: replacing one renderer's first material leaves the set alone.
        var set = new[] { shared, other };
        a.SharedMaterials = set;
        b.SharedMaterials = set;
        // This replaces entry 0 in the renderer's own array. If the array were shared, the set and
        // the other renderer would change with it.
        a.SharedMaterial = new Material("Other");
        Assert.Same(shared, set[0]);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Colours_are_kept_per_property_and_copies_are_separate()
    {
        var material = new Material("Jelly", Color.White);
        var rim = PropertyIds.Of("_RimColor");
        Assert.False(material.HasProperty(rim));
        // A property that was never set reads as black, so HasProperty is the way to tell it from
        // one set to black.
        Assert.Equal(Color.Black, material.GetColor(rim));
        Assert.Equal(Color.Black, material.EmissionColor);

        material.SetColor("_RimColor", Color.Green);
        // The copy is taken between the two changes: it keeps the green rim and the opaque white,
        // while the later red and the half alpha reach only the first material.
        var copy = new Material(material);
        material.SetColor(rim, Color.Red);
        material.Color = new Color(1f, 1f, 1f, 0.5f);

        Assert.True(material.HasProperty(rim));
        Assert.Equal(Color.Red, material.GetColor(rim));
        Assert.Equal(Color.Green, copy.GetColor(rim));
        Assert.True(material.IsTransparent);
        Assert.False(copy.IsTransparent);
    }

    [Fact]
    public void Renderers_are_listed_exactly_while_live()
    {
        var scene = new Scene();
        var parent = scene.Create("Parent");
        var box = RenderScene.Box(scene, Vector3.Zero, Color.Red);
        // The box hangs under a parent so that switching off or destroying the parent can be seen
        // to reach it.
        box.Object.Transform.SetParent(parent.Transform);
        var list = scene.Rendering.Renderers;
        // Nothing is listed before the scene begins, although the renderer is enabled.
        Assert.False(list.Contains(box));

        scene.Begin();
        Assert.True(list.Contains(box) && box.IsVisible);

        box.Enabled = false;
        Assert.False(list.Contains(box));
        box.Enabled = true;
        parent.SetActive(false);
        Assert.False(list.Contains(box) || box.IsVisible);
        parent.SetActive(true);
        Assert.True(list.Contains(box));

        scene.Destroy(parent);
        // The frame gives the destruction time to take effect before the list is read.
        scene.RunFrame(1f / 60f);
        Assert.Equal(0, list.Count);
    }
}
