using System.Numerics;

namespace Ringfire.Game.Replays;

/// <summary>What happened in a play step besides the sticks.</summary>
[Flags]
public enum ReplayEvents : byte
{
    None = 0,
    /// <summary>The revive offer was taken with an advertisement (half hit points).</summary>
    ReviveAd = 1,
    /// <summary>The revive offer was taken with gems (full hit points).</summary>
    ReviveGem = 2,
    /// <summary>The revive offer was declined.</summary>
    ReviveDeclined = 4,
}

/// <summary>
/// The input play reads in one step, already quantised: the move axes at 8 bits, the aim as a direction of
/// 16-bit parts (zero when the player does not aim). The live game reads this same value, so what is
/// recorded is exactly what played.
/// </summary>
public readonly record struct ReplayInput(sbyte MoveX, sbyte MoveY, short AimX, short AimY, ReplayEvents Events = ReplayEvents.None)
{
    public const float MOVE_SCALE = 127f;
    public const float AIM_SCALE = 32767f;

    /// <summary>Below this an axis reads as untouched (the machine's own dead zone).</summary>
    public const float DEAD_ZONE = 0.01f;

    public static readonly ReplayInput None = default;

    public Vector2 Move => new(MoveX / MOVE_SCALE, MoveY / MOVE_SCALE);
    public Vector2 Aim => new(AimX / AIM_SCALE, AimY / AIM_SCALE);
    public bool Aiming => AimX != 0 || AimY != 0;

    /// <summary>Quantises the move and aim axes as the input system resolved them.</summary>
    public static ReplayInput Quantise(Vector2 move, Vector2 aim, ReplayEvents events = ReplayEvents.None)
    {
        sbyte mx = Axis(move.X), my = Axis(move.Y);
        short ax = 0, ay = 0;
        if (MathF.Abs(aim.X) > DEAD_ZONE || MathF.Abs(aim.Y) > DEAD_ZONE)
        {
            // Only the direction matters to play: it is kept at full scale, so small stick tilts keep their precision.
            var d = Vector2.Normalize(aim);
            ax = (short)Math.Clamp(MathF.Round(d.X * AIM_SCALE), -AIM_SCALE, AIM_SCALE);
            ay = (short)Math.Clamp(MathF.Round(d.Y * AIM_SCALE), -AIM_SCALE, AIM_SCALE);
            if (ax == 0 && ay == 0) ax = 1;
        }
        return new ReplayInput(mx, my, ax, ay, events);
    }

    private static sbyte Axis(float v)
    {
        if (float.IsNaN(v) || MathF.Abs(v) <= DEAD_ZONE) return 0;
        return (sbyte)Math.Clamp(MathF.Round(v * MOVE_SCALE), -MOVE_SCALE, MOVE_SCALE);
    }
}
