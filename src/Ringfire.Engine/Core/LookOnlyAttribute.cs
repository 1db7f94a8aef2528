namespace Ringfire.Engine.Core;

/// <summary>
/// Marks code whose results only show or sound (meshes, particles, synthesis, UI, the view's projection):
/// it may use the platform's float functions, and play never reads what it computes. Everything else that
/// play runs takes its maths from <see cref="DMath"/> and <see cref="Mathf"/>; a test reads the compiled
/// code and fails on a platform call outside what is marked.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Method | AttributeTargets.Constructor
    | AttributeTargets.Property, Inherited = false)]
public sealed class LookOnlyAttribute : Attribute
{
}
