using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Input;
using Relay.Platform.Ui;

namespace Relay.Tests.Ui;

/// <summary>A running scene with one canvas and pointer routing, and helpers to place widgets and drive the pointer.</summary>
internal sealed class UiScene
{
    private readonly PointerScript _pointer = new();

    public UiScene(float pictureWidth = 1080, float pictureHeight = 1920)
    {
        Scene = new Scene(3);
        World = UiWorld.Of(Scene);
        World.PictureSize = new Vector2(pictureWidth, pictureHeight);
        Scene.SetInputSource(_pointer);
        Canvas = Scene.Create("canvas").AddComponent<Canvas>();
        Input = Scene.Create("events").AddComponent<UiInput>();
        Scene.Begin();
    }

    public Scene Scene { get; }

    public UiWorld World { get; }

    public Canvas Canvas { get; }

    public UiInput Input { get; }

    /// <summary>An object with a rectangle under <paramref name="parent"/> (the canvas when null).</summary>
    public RectBox Rect(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null)
    {
        var rect = Scene.Create(name, parent ?? Canvas.Transform).AddComponent<RectBox>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    public Image Image(string name, Vector2 anchoredPosition, Vector2 size, Transform? parent = null) =>
        Rect(name, anchoredPosition, size, parent).Object.AddComponent<Image>();

    public Button Button(string name, Vector2 anchoredPosition, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var button = Image(name, anchoredPosition, size, parent).Object.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Canvas point (centre origin, y up) to picture pixels.</summary>
    public Vector2 Px(float x, float y) => Canvas.CanvasToPicture(new Vector2(x, y));

    public void Frame() => Scene.RunFrame(1f / 60f);

    /// <summary>Press and release in one frame.</summary>
    public void Tap(Vector2 picture)
    {
        _pointer.Next = s => s.TapPointer(picture);
        Frame();
    }

    public void Down(Vector2 picture)
    {
        _pointer.Next = s => s.SetPointer(picture, true);
        Frame();
    }

    public void Move(Vector2 picture)
    {
        _pointer.Next = s => s.MovePointer(picture);
        Frame();
    }

    /// <summary>Runs one frame with any other input (a key tap, a gamepad button).</summary>
    public void Press(Action<InputState> press)
    {
        _pointer.Next = press;
        Frame();
    }

    public void Up(Vector2 picture)
    {
        _pointer.Next = s => s.SetPointer(picture, false);
        Frame();
    }

    private sealed class PointerScript : IInputSource
    {
        public Action<InputState>? Next;

        public void Sample(InputState state, int frame)
        {
            Next?.Invoke(state);
            Next = null;
        }
    }
}
