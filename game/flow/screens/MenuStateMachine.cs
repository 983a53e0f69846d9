/*
 * Switches between the start and end screens by passing the chosen screen's object to ChangeState,
 * so both fields must be assigned first; SetState ignores a value outside the enum and leaves the
 * current screen alone.
 */
using Relay.Platform.StateMachines;

namespace QuorvelGames;

/// <summary>The menu machine: the start screen or the end screen.</summary>
public sealed class MenuStateMachine : StateMachine
{
    public StartUI StartUI = null!;

    public EndUI EndUI = null!;

    public void SetState(MenuStates menuState)
    {
        switch (menuState)
        {
            case MenuStates.EndUI:
                SetEndUI();
                break;
            case MenuStates.StartUI:
                SetStartUI();
                break;
        }
    }

    public void SetStartUI() => ChangeState(StartUI.Object);

    public void SetEndUI() => ChangeState(EndUI.Object);
}
