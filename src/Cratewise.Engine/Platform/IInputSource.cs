using Cratewise.Engine.Input;

namespace Cratewise.Engine.Platform;

/// <summary>Reads the input state once per frame.</summary>
public interface IInputSource
{
    /// <summary>The state now: keys and buttons held, pointer position in canvas units, text typed since the last poll.</summary>
    InputSnapshot Poll();
}
