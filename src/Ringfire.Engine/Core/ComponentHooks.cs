namespace Ringfire.Engine.Core;

public abstract partial class Component
{
    /// <summary>Called on both sides when a collider stops touching a trigger (not when either is disabled).</summary>
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
}
