using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Game.Content;

namespace Ringfire.Game.Combat;

/// <summary>The ring on the ground ahead of the machine that shows where the turret aims.</summary>
public static class AimReticle
{
    private static readonly Color Cyan = new(0.1f, 0.85f, 1f, 0.9f);

    /// <summary>Builds the reticle under the machine; it is part of the machine's tree, so it is pooled with it.</summary>
    public static GameObject Build(Engine.Core.Transform machine)
    {
        var glow = Materials.Additive(Cyan);
        var root = Kit.Node(machine, "AimReticle");
        Kit.Part(root.Transform, "Ring", Mesh.Torus, glow, Vector3.Zero, new Vector3(0.9f, 0.04f, 0.9f));
        Kit.Part(root.Transform, "Dot", Mesh.Cylinder, glow, Vector3.Zero, new Vector3(0.18f, 0.02f, 0.18f));
        // A short tick toward the far side shows the aim's direction even when the ring alone looks round.
        Kit.Part(root.Transform, "Tick", Mesh.Box, glow, new Vector3(0f, 0f, 0.55f), new Vector3(0.08f, 0.02f, 0.3f));
        root.AddComponent<ReticlePulse>();
        return root;
    }
}

/// <summary>Swells the reticle twice a second while the first stage's help waits for the player to aim and hit.</summary>
[LookOnly]
public sealed class ReticlePulse : Component
{
    public const float PULSES_PER_SECOND = 2f;
    public const float SWELL = 0.35f;

    private float _seconds;

    protected override void OnEnable()
    {
        _seconds = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        if (!StageHintUI.TeachingAim)
        {
            if (_seconds != 0f)
            {
                _seconds = 0f;
                Transform.LocalScale = Vector3.One;
            }
            return;
        }
        _seconds += Time.DeltaTime;
        float s = 1f + SWELL * 0.5f * (1f - MathF.Cos(_seconds * PULSES_PER_SECOND * 2f * MathF.PI));
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
