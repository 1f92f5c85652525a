using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>Common base of the day-game facilities. The engine's trigger hooks forward to the overridable ones.
/// A facility that steps by day joins the day steps itself (<see cref="StepByDay"/>) and leaves them on its way back to the pool.</summary>
public abstract class PropsBase : Component, IPoolable
{
    FacilitySteps _steps;

    /// <summary>Puts this facility's <see cref="MyUpdate"/> into the day frame, in the place of its kind.</summary>
    protected void StepByDay(FacilitySteps.Kind kind)
    {
        var steps = GameManager.Instance?.DaySteps;
        if (steps == null || steps == _steps) return;
        _steps?.Leave(this);
        _steps = steps;
        steps.Join(this, kind);
    }

    void IPoolable.OnReturnToPool()
    {
        _steps?.Leave(this);
        _steps = null;
        OnReturnToPool();
    }

    /// <summary>Drops what belongs to this life, as the pool takes the object back.</summary>
    protected virtual void OnReturnToPool() { }

    public virtual void MyUpdate() { }
    protected virtual void OnEnter(Collider other) { }
    protected virtual void OnStay(Collider other) { }
    protected virtual void OnExit(Collider other) { }
    public virtual void AddEvent() { }
    public virtual void RemoveEvent() { }
    public virtual void MyReset() { }

    protected override void OnTriggerEnter(Collider other) => OnEnter(other);
    protected override void OnTriggerStay(Collider other) => OnStay(other);
    protected override void OnTriggerExit(Collider other) => OnExit(other);
}
