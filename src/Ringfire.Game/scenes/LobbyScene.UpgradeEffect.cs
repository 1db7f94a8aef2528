/*
 * Loads an effect chosen by upgrade type at the origin with no parent, books its release after a
 * fixed time and plays a sound.
 */
using System.Numerics;

namespace Ringfire.Game.Scenes;

public sealed partial class LobbyScene
{
    public const float UPGRADE_EFFECT_SECONDS = 2f;

    /// <summary>The burst over the machine after an upgrade was bought.</summary>
    public static void UpgradeEffect(UPGRADE_TYPE type)
    {
        string? path = type switch
        {
            UPGRADE_TYPE.POWER => Ringfire.Game.Content.Fx.FxTemplates.POWER2,
            UPGRADE_TYPE.HP => Ringfire.Game.Content.Fx.FxTemplates.ENEMY_GEN,
            UPGRADE_TYPE.SPEED => Ringfire.Game.Content.Fx.FxTemplates.REVIVE,
            _ => null,
        };
        // A type without an effect of its own returns here, so it gets no sound either.
        if (path == null) return;
        var fx = ResourceManager.Load(path, null, Vector3.Zero);
        ResourceManager.ReleaseAtTime(fx, UPGRADE_EFFECT_SECONDS);
        SoundManager.PlayEffect("Sound/Fury", 0.5f);
    }
}
