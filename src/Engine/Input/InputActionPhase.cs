/*
 * Names the phases of an input action, with Disabled as the zero value.
 */
namespace Engine;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
