using System.Numerics;
using Relay.Fixtures;
using Relay.Platform.Core;
using Relay.Platform.Physics;
using Relay.Platform.Time;

namespace Relay.Tests.Physics;

/// <summary>Builds small running scenes of colliders and bodies and steps them one physics step per frame.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Scene = new Scene(3);
        Scene.Begin();
        Scene.MakeCurrent();
    }

    public Scene Scene { get; }

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            Scene.RunFrame(Clock.FixedStep);
        }
    }

    public SceneObject Object(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null, string tag = "Untagged", int layer = 0) =>
        PhysicsShapes.Object(Scene, name, position, rotation, parent, tag, layer);

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false, string tag = "Untagged", int layer = 0) =>
        PhysicsShapes.Box(Scene, name, position, size, rotation, trigger, tag, layer);

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, string tag = "Untagged", int layer = 0) =>
        PhysicsShapes.Sphere(Scene, name, position, radius, trigger, tag, layer);

    /// <inheritdoc cref="PhysicsShapes.Runner"/>
    public Rigidbody Runner(string name, Vector3 feet, string tag = "Player") => PhysicsShapes.Runner(Scene, name, feet, tag);

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var o = Object(name, position);
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    public Rigidbody Crate(string name, Vector3 position, Vector3 size)
    {
        var o = Object(name, position);
        o.AddComponent<BoxCollider>().Size = size;
        var body = o.AddComponent<Rigidbody>();
        body.Constraints = Freeze.Rotation;
        return body;
    }

    /// <summary>
    /// A row of ground tiles 5 units long from z = 0, their tops at y = 0. <paramref name="backToFront"/>
    /// creates the far tiles first, as pooled tiles may come in any order.
    /// </summary>
    public List<BoxCollider> Tiles(int count, float x = 0f, float width = 3f, bool backToFront = false)
    {
        var tiles = new List<BoxCollider>();
        for (var n = 0; n < count; n++)
        {
            var i = backToFront ? count - 1 - n : n;
            tiles.Add(Box("Platform_Flat" + i, new Vector3(x, -0.5f, (i * 5f) + 2.5f), new Vector3(width, 1f, 5f), tag: "Ground"));
        }

        return tiles;
    }
}

/// <summary>Keeps a body's forward speed, as the runners do in each physics step.</summary>
internal sealed class ForwardDriver : Component
{
    public float Speed;

    protected internal override void OnPhysicsStep()
    {
        var body = GetComponent<Rigidbody>()!;
        var v = body.Velocity;
        body.Velocity = new Vector3(v.X, v.Y, Speed);
    }
}

/// <summary>Writes every contact report it receives into a journal, as "receiver:hook:other".</summary>
internal sealed class ContactJournal : Component, IContactListener
{
    public List<string> Lines = new();
    public Vector3 LastNormal;
    public Vector3 LastRelativeVelocity;
    public string LastOtherTag = "";
    public Action<ContactJournal, Collider>? WhenEntered;

    public void OnTriggerEntered(Collider other)
    {
        Lines.Add(Name + ":entered:" + other.Name);
        WhenEntered?.Invoke(this, other);
    }

    public void OnTriggerLeft(Collider other) => Lines.Add(Name + ":left:" + other.Name);

    public void OnCollisionStarted(Collision contact)
    {
        Lines.Add(Name + ":started:" + contact.Collider.Name);
        LastNormal = contact.Normal;
        LastRelativeVelocity = contact.RelativeVelocity;
        LastOtherTag = contact.Collider.Tag;
    }

    public void OnCollisionEnded(Collider other) => Lines.Add(Name + ":ended:" + other.Name);
}
