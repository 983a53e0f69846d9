using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;

namespace Relay.Window;

/// <summary>
/// Draws the 3D texts a camera sees, after its geometry and far to near: each is projected to the picture
/// and drawn upright with a height of its world size at that distance, so it always faces the camera.
/// </summary>
internal sealed class WorldTextRenderer
{
    private readonly FontSet _fonts;
    private TextMesh3D[] _visible = new TextMesh3D[16];
    private float[] _keys = new float[16];
    private Vector3[] _screen = new Vector3[16];
    private int[] _order = new int[16];

    // Texts given an encoding buffer, so a destroyed one's buffer goes to the next new text (a rebuilt
    // level's runners bring new texts every race).
    private readonly List<TextMesh3D> _encoded = new();
    private readonly Stack<Utf8Text> _spare = new();
    private int _lastSweep;

    public WorldTextRenderer(FontSet fonts) => _fonts = fonts;

    private Scene? _prepared;

    public void Render(Scene scene, Camera camera, int width, int height)
    {
        if (!ReferenceEquals(_prepared, scene))
        {
            PrepareAll(scene);
        }

        var texts = scene.Rendering.Texts;
        if (texts.Count == 0)
        {
            return;
        }

        Sweep(scene.Clock.FrameCount);
        var viewProjection = camera.DrawViewProjection((float)width / Math.Max(1, height));
        var pixelsPerUnitAtOne = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad));
        var count = 0;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Color.A <= 0f || string.IsNullOrEmpty(t.Text) || !camera.DrawsLayer(t.Object.Layer))
            {
                continue;
            }

            var v = CameraMath.WorldToViewport(viewProjection, t.Transform.DrawPosition);
            if (v.Z <= camera.NearClipPlane || v.Z >= camera.FarClipPlane)
            {
                continue;
            }

            if (count == _visible.Length)
            {
                var size = count * 2;
                Array.Resize(ref _visible, size);
                Array.Resize(ref _keys, size);
                Array.Resize(ref _screen, size);
                Array.Resize(ref _order, size);
            }

            _visible[count] = t;
            _screen[count] = CameraMath.ViewportToScreen(v, width, height);
            _keys[count] = -v.Z;
            _order[count] = count;
            count++;
        }

        Array.Sort(_keys, _order, 0, count);
        for (var k = 0; k < count; k++)
        {
            var i = _order[k];
            var t = _visible[i];
            var s = _screen[i];
            var scale = t.Transform.LossyScale;
            var worldSize = t.Size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var pixels = worldSize * pixelsPerUnitAtOne / s.Z;
            if (pixels < 2f)
            {
                continue;
            }

            var text = EncoderOf(t);

            text.Set(t.Text);
            if (text.IsEmpty)
            {
                continue;
            }

            var font = _fonts.For(pixels);
            var extent = text.Measure(font, pixels);
            var corner = new Vector2(s.X - (extent.X * 0.5f), s.Y - (extent.Y * 0.5f));
            if (t.OutlineColor.A > 0f)
            {
                var outline = t.OutlineColor.ToRaylib(t.Color.A);
                var o = MathF.Max(1f, pixels * 0.06f);
                text.Draw(font, corner + new Vector2(-o, 0f), pixels, outline);
                text.Draw(font, corner + new Vector2(o, 0f), pixels, outline);
                text.Draw(font, corner + new Vector2(0f, -o), pixels, outline);
                text.Draw(font, corner + new Vector2(0f, o), pixels, outline);
            }

            text.Draw(font, corner, pixels, t.Color.ToRaylib());
        }

        Array.Clear(_visible, 0, count);
    }

    /// <summary>
    /// An encoding buffer for every text the scene holds, switched-off ones too (a runner's captions, shown
    /// first in a race), made at the window's first frame.
    /// </summary>
    private void PrepareAll(Scene scene)
    {
        _prepared = scene;
        var all = scene.FindAll<TextMesh3D>(includeInactive: true);

        // Room for a level's texts twice over: a rebuilt level's texts join before the sweep drops the old ones.
        _encoded.Capacity = Math.Max(_encoded.Capacity, 2 * all.Count);
        foreach (var t in all)
        {
            EncoderOf(t);
        }
    }

    private Utf8Text EncoderOf(TextMesh3D t)
    {
        if (t.BackendData is not Utf8Text text)
        {
            text = _spare.Count > 0 ? _spare.Pop() : new Utf8Text();
            t.BackendData = text;
            _encoded.Add(t);
        }

        return text;
    }

    /// <summary>Takes back the buffers of destroyed texts (checked once a second).</summary>
    private void Sweep(int frame)
    {
        if (frame - _lastSweep < 60)
        {
            return;
        }

        _lastSweep = frame;
        for (var i = _encoded.Count - 1; i >= 0; i--)
        {
            var t = _encoded[i];
            if (!t.IsDestroyed)
            {
                continue;
            }

            if (t.BackendData is Utf8Text text)
            {
                t.BackendData = null;
                _spare.Push(text);
            }

            _encoded[i] = _encoded[^1];
            _encoded.RemoveAt(_encoded.Count - 1);
        }
    }
}
