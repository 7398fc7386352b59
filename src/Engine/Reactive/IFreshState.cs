namespace Vexo.Engine.Reactive;

/// <summary>
/// A value a behaviour makes in its constructor that a reused object cannot share with its prototype: it resets
/// itself in place to the state of the prototype's own instance, with nobody subscribed.
/// </summary>
internal interface IFreshState
{
    void ResetFrom(object prototype);
}
