namespace Relay.Platform.Input;

/// <summary>Feeds one frame of input into the scene's <see cref="InputState"/> (window backend, script, bot).</summary>
public interface IInputSource
{
    /// <summary>Called once per frame after the state's edges were cleared.</summary>
    void Sample(InputState state, int frame);
}
