using Relay.Platform.Core;

namespace Relay.Platform.StateMachines;

/// <summary>
/// A state machine whose states are child objects: changing state switches the current state's object
/// off and then the new one on, so each state's enable and disable steps run as it is entered and left.
/// A change to the state that is already current is ignored.
/// </summary>
public class StateMachine : Component
{
    /// <summary>The state the machine starts in (switched on at creation; its siblings switched off).</summary>
    public SceneObject? InitialState;

    public SceneObject? CurrentState { get; private set; }

    protected internal override void OnCreate()
    {
        if (InitialState != null)
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).Object;
                if (child != InitialState)
                {
                    child.SetActive(false);
                }
            }

            CurrentState = InitialState;
            InitialState.SetActive(true);
        }
    }

    /// <summary>Leaves the current state and enters <paramref name="state"/>; nothing when it is current already.</summary>
    public void ChangeState(SceneObject state)
    {
        if (CurrentState == state && state.ActiveSelf)
        {
            return;
        }

        var previous = CurrentState;
        CurrentState = state;
        previous?.SetActive(false);
        state.SetActive(true);
    }
}
