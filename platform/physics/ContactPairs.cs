using System.Numerics;
using System.Runtime.InteropServices;
using Relay.Platform.Core;

namespace Relay.Platform.Physics;

internal enum ContactKind : byte
{
    Trigger,
    Collision,
}

internal enum ContactEventKind : byte
{
    TriggerEntered,
    TriggerLeft,
    CollisionStarted,
    CollisionEnded,
}

/// <summary>
/// Which collider pairs touch, and the reports owed for pairs that started or stopped touching in the
/// last step. A pair is keyed by the registration numbers of its colliders, so a collider switched off
/// and on again is a new pair (it is reported again) and its old pairs end without a report.
/// Reports go out in pair order (lower registration number first), the moving side first.
/// </summary>
internal sealed class ContactPairs
{
    private readonly Dictionary<long, int> _index = new(PhysicsCapacity.Default.ContactPairs);
    private readonly List<Pair> _pairs = new(PhysicsCapacity.Default.ContactPairs);
    private readonly List<Event> _events = new(PhysicsCapacity.Default.ContactPairs);
    private readonly Collision _collision = new();
    private long _step;
    private int _sequence;

    public int PairCount => _pairs.Count;

    /// <summary>Room for <paramref name="pairs"/> touching pairs and their reports, so new contacts grow nothing.</summary>
    public void Reserve(int pairs)
    {
        _index.EnsureCapacity(pairs);
        _pairs.EnsureCapacity(pairs);
        _events.EnsureCapacity(pairs);
    }

    public void BeginStep() => _step++;

    /// <summary>Notes that <paramref name="first"/> (the side being moved) touches <paramref name="second"/> in this step.</summary>
    public void Touch(Collider first, Collider second, ContactKind kind, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var slot = -1;
        Touch(first, second, kind, point, normal, relativeVelocity, ref slot);
    }

    /// <summary>
    /// As <see cref="Touch(Collider, Collider, ContactKind, Vector3, Vector3, Vector3)"/>, trying first the pair at
    /// <paramref name="slot"/> (where it was last found), which is then set to where the pair is.
    /// </summary>
    public void Touch(Collider first, Collider second, ContactKind kind, Vector3 point, Vector3 normal, Vector3 relativeVelocity, ref int slot)
    {
        var key = Key(first.Id, second.Id);
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        if ((uint)slot < (uint)pairs.Length && Key(pairs[slot].FirstId, pairs[slot].SecondId) == key)
        {
            pairs[slot].LastSeen = _step;
            return;
        }

        if (_index.TryGetValue(key, out slot))
        {
            pairs[slot].LastSeen = _step;
            return;
        }

        slot = _pairs.Count;
        _index.Add(key, _pairs.Count);
        _pairs.Add(new Pair { First = first, FirstId = first.Id, Second = second, SecondId = second.Id, Kind = kind, LastSeen = _step });
        first.PairCount++;
        second.PairCount++;
        _events.Add(new Event
        {
            Kind = kind == ContactKind.Trigger ? ContactEventKind.TriggerEntered : ContactEventKind.CollisionStarted,
            First = first,
            FirstId = first.Id,
            Second = second,
            SecondId = second.Id,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
            Key = key,
            Sequence = _sequence++,
        });
    }

    /// <summary>
    /// Notes again, in this step, a pair that already touches; false when it does not (nothing is noted).
    /// <paramref name="slot"/> is where the pair was last found, tried before the index.
    /// </summary>
    public bool TouchAgain(Collider first, Collider second, ref int slot)
    {
        // Pairs are unique by key, so a slot holding this key is the one the index would give.
        var pairs = CollectionsMarshal.AsSpan(_pairs);
        var key = Key(first.Id, second.Id);
        if ((uint)slot >= (uint)pairs.Length || Key(pairs[slot].FirstId, pairs[slot].SecondId) != key)
        {
            if (!_index.TryGetValue(key, out slot))
            {
                return false;
            }
        }

        pairs[slot].LastSeen = _step;
        return true;
    }

    /// <summary>Pairs not touched in this step have ended.</summary>
    public void EndStep()
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.LastSeen == _step)
            {
                continue;
            }

            _events.Add(new Event
            {
                Kind = pair.Kind == ContactKind.Trigger ? ContactEventKind.TriggerLeft : ContactEventKind.CollisionEnded,
                First = pair.First,
                FirstId = pair.FirstId,
                Second = pair.Second,
                SecondId = pair.SecondId,
                Key = Key(pair.FirstId, pair.SecondId),
                Sequence = _sequence++,
            });
            RemoveAt(i);
        }
    }

    /// <summary>Drops every pair of a collider that leaves physics, without reports.</summary>
    public void Forget(Collider c)
    {
        // Most colliders leaving (a cleared area's) touch nothing: no walk over every pair for them.
        if (c.PairCount == 0)
        {
            return;
        }

        var id = c.Id;
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.FirstId == id || pair.SecondId == id)
            {
                RemoveAt(i);
            }
        }
    }

    public void Dispatch(Scene scene)
    {
        if (_events.Count == 0)
        {
            return;
        }

        SortEvents(CollectionsMarshal.AsSpan(_events));
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!Valid(e.First, e.FirstId) || !Valid(e.Second, e.SecondId))
            {
                continue;
            }

            Send(scene, e, e.First, e.Second, 1f);
            if (Valid(e.First, e.FirstId) && Valid(e.Second, e.SecondId))
            {
                Send(scene, e, e.Second, e.First, -1f);
            }
        }

        _events.Clear();
        _sequence = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < _pairs.Count; i++)
        {
            _pairs[i].First.PairCount = 0;
            _pairs[i].Second.PairCount = 0;
        }

        _pairs.Clear();
        _index.Clear();
        _events.Clear();
    }

    private static bool Valid(Collider c, int id) => c.Id == id && id != 0;

    private void Send(Scene scene, in Event e, Collider self, Collider other, float sign)
    {
        var own = self.Host!;
        SendTo(scene, own, e, self, other, sign);
        var body = self.Body;
        if (body != null && body.Host != null && body.Host != own && Valid(self, sign > 0f ? e.FirstId : e.SecondId))
        {
            SendTo(scene, body.Host, e, self, other, sign);
        }
    }

    private void SendTo(Scene scene, SceneObject target, in Event e, Collider self, Collider other, float sign)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Live || c is not IContactListener listener)
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case ContactEventKind.TriggerEntered:
                        listener.OnTriggerEntered(other);
                        break;
                    case ContactEventKind.TriggerLeft:
                        listener.OnTriggerLeft(other);
                        break;
                    case ContactEventKind.CollisionStarted:
                        _collision.Collider = other;
                        _collision.ThisCollider = self;
                        _collision.Point = e.Point;
                        _collision.Normal = e.Normal * sign;
                        _collision.RelativeVelocity = e.RelativeVelocity * sign;
                        listener.OnCollisionStarted(_collision);
                        break;
                    case ContactEventKind.CollisionEnded:
                        listener.OnCollisionEnded(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                scene.Fault(c, HookName(e.Kind), ex);
            }
        }
    }

    private static string HookName(ContactEventKind kind) => kind switch
    {
        ContactEventKind.TriggerEntered => nameof(IContactListener.OnTriggerEntered),
        ContactEventKind.TriggerLeft => nameof(IContactListener.OnTriggerLeft),
        ContactEventKind.CollisionStarted => nameof(IContactListener.OnCollisionStarted),
        _ => nameof(IContactListener.OnCollisionEnded),
    };

    private void RemoveAt(int i)
    {
        var last = _pairs.Count - 1;
        var gone = _pairs[i];
        gone.First.PairCount--;
        gone.Second.PairCount--;
        _index.Remove(Key(gone.FirstId, gone.SecondId));
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _index[Key(moved.FirstId, moved.SecondId)] = i;
        }

        _pairs.RemoveAt(last);
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private struct Pair
    {
        public Collider First;
        public int FirstId;
        public Collider Second;
        public int SecondId;
        public ContactKind Kind;
        public long LastSeen;
    }

    private struct Event
    {
        public ContactEventKind Kind;
        public Collider First;
        public int FirstId;
        public Collider Second;
        public int SecondId;
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
        public long Key;
        public int Sequence;
    }

    /// <summary>Insertion sort by pair, then by order of detection (a comparer-based sort would allocate).</summary>
    private static void SortEvents(Span<Event> events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            var item = events[i];
            var j = i - 1;
            while (j >= 0 && (events[j].Key > item.Key || (events[j].Key == item.Key && events[j].Sequence > item.Sequence)))
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = item;
        }
    }
}
