using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.Physics;

/// <summary>
/// Copies of a runner's dropped-item template, made ahead so an obstacle hit during a race allocates
/// nothing. A copy is in use while switched on; it switches itself off when its time is up.
/// </summary>
internal sealed class DroppedItemPool
{
    /// <summary>Copies made with the runner: one hit's worth.</summary>
    private const int Prepared = 3;

    private readonly Scene _scene;
    private readonly SceneObject? _template;
    private Transform? _holder;
    private readonly List<SceneObject> _copies = new();

    /// <param name="holder">Where the copies live: beside the runner, so they go with its level but not with its motion.</param>
    public DroppedItemPool(Scene scene, SceneObject? template, Transform? holder)
    {
        _scene = scene;
        _template = template;
        _holder = holder;
        for (var i = 0; i < Prepared && template != null; i++)
        {
            _copies.Add(Make(template));
        }
    }

    /// <summary>Switches on a free copy at <paramref name="position"/> and throws it.</summary>
    public void Drop(Vector3 position, Vector3 impulse)
    {
        if (_template == null)
        {
            return;
        }

        var copy = TakeFree() ?? Grow();
        copy.Transform.Position = position;
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        var body = copy.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AddForce(impulse, ForceMode.Impulse);
        }
    }

    /// <summary>The copies move to <paramref name="holder"/>, switched off: the runner has left for another seat or a pool.</summary>
    public void MoveTo(Transform? holder)
    {
        _holder = holder;
        for (var i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            if (!copy.IsDestroyed)
            {
                copy.SetActive(false);
                copy.Transform.SetParent(holder, keepWorld: false);
            }
        }
    }

    private SceneObject? TakeFree()
    {
        for (var i = 0; i < _copies.Count; i++)
        {
            var copy = _copies[i];
            if (!copy.IsDestroyed && !copy.ActiveSelf)
            {
                return copy;
            }
        }

        return null;
    }

    private SceneObject Grow()
    {
        _copies.RemoveAll(static c => c.IsDestroyed);
        var copy = Make(_template!);
        _copies.Add(copy);
        return copy;
    }

    private SceneObject Make(SceneObject template)
    {
        // Brought to life once now, with the level: otherwise its components would be created at the first hit,
        // during a race.
        var copy = _scene.Instantiate(template, _holder);
        copy.SetActive(true);
        copy.SetActive(false);
        return copy;
    }
}
