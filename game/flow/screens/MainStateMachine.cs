using Relay.Platform.StateMachines;

namespace QuorvelGames;

/// <summary>The main machine: gameplay, or the menu machine with its two screens.</summary>
public sealed class MainStateMachine : StateMachine
{
    public GameplayState GameplayState = null!;

    public MenuStateMachine MenuStateMachine = null!;

    public void SetMenuState(MenuStates menuState)
    {
        ChangeState(MenuStateMachine.Object);
        MenuStateMachine.SetState(menuState);
    }

    public void SetGameplayState() => ChangeState(GameplayState.Object);
}
