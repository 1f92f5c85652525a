using Restfield.Engine;
using Restfield.Engine.Physics;

namespace Restfield.Game;

/// <summary>Common base of the day-game facilities. The engine's trigger hooks forward to the overridable ones.</summary>
public abstract class PropsBase : Component
{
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
