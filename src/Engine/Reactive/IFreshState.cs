namespace Vexo.Engine.Reactive;

/// <summary>
/// A value a behaviour makes in its constructor that a reused object cannot share with its prototype: it resets
/// itself in place to the state of the prototype's own instance, with nobody subscribed. A behaviour's read-only
/// field holding one does not keep its template from being reused.
/// </summary>
public interface IFreshState
{
    /// <summary>Takes the state of <paramref name="prototype"/>, this value's counterpart in a never-used behaviour.</summary>
    void ResetFrom(object prototype);
}
