using Vexo.Engine.Core;

namespace Vexo.MVVM;

/// <summary>
/// A behaviour that presents one model. <see cref="Init"/> runs the fixed order: store the model in
/// <see cref="_prop"/>, <see cref="Bind"/> (model to view), then <see cref="SetEvent"/> (events to model).
/// A view-model that makes its own model calls <see cref="Init"/> from its first-frame hook; one that is part
/// of a larger one waits for the larger one to call it.
/// </summary>
public abstract class VM<TModel> : Behaviour
{
    /// <summary>The presented model; unset until <see cref="Init"/>.</summary>
    protected TModel _prop = default!;

    public virtual void Init(TModel prop)
    {
        _prop = prop;

        // A view's per-frame callbacks read its model (a model that is a value lives in the view already).
        SetFrameWorkHint(typeof(TModel).IsValueType ? null : prop);
        Bind();
        SetEvent();
    }

    /// <summary>Subscribes the view to the model's reactive values.</summary>
    protected virtual void Bind()
    {
    }

    /// <summary>Subscribes the model to everything outside it: frames, input, triggers, other objects' streams.</summary>
    protected virtual void SetEvent()
    {
    }

    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
    }
}
