using System.Numerics;
using Ringfire.Engine.Input;
using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// A scripted player for balance runs and benchmarks. Each frame it reads the arena as a player would see it,
/// then sets the four input axes: it moves away from what threatens the machine (enemies, their shots,
/// hazards, the walls), keeps a fighting distance from the nearest enemy, aims at it with a little lead and
/// fetches pick-ups when nothing is close. It never touches the machine directly, and it allocates nothing
/// per frame.
/// </summary>
public sealed class BotPilot
{

    /// <summary>Distance kept from the nearest enemy: inside the turret's reach, outside a rammer's lunge.</summary>
    public float FightDistance = 8f;
    /// <summary>Enemy bodies closer than this push the machine away.</summary>
    public float BodyAlarm = 6.5f;
    /// <summary>A shot that will pass closer than this is dodged.</summary>
    public float ShotAlarm = 2.6f;
    /// <summary>How far ahead shots are followed, in seconds.</summary>
    public float ShotLookAhead = 1.2f;
    /// <summary>Walls closer than this push back.</summary>
    public float WallMargin = 4f;
    /// <summary>Pick-ups are fetched only while the summed threat stays under this.</summary>
    public float SafeThreat = 0.6f;
    /// <summary>Anything this close is shot first, whatever else is on the field.</summary>
    public float CloseGuard = 3f;
    /// <summary>How many units nearer a boss counts when choosing what to shoot.</summary>
    public float BossPreference = 25f;

    public int Frames { get; private set; }
    /// <summary>Last threat level (0 = calm); for reports and tests.</summary>
    public float Threat { get; private set; }

    private float _strafeSign = 1f;
    private float _strafeTimer;
    // The pilot is a player, not part of play: its own lots leave the play random as a replay finds it.
    private readonly GameRandom _random = new(7);

    /// <summary>Reads the scene and sets the axes the next frame will see; clears them when there is no machine.</summary>
    public void Drive(ScriptedInputSource input)
    {
        Frames++;
        var player = PlayScene.GetPlayer();
        if (player == null || !player.IsLive() || !World.HasCurrent)
        {
            Set(input, Vector2.Zero, Vector2.Zero);
            return;
        }
        var world = World.Current;
        var p = player.Transform.Position;
        var me = new Vector2(p.X, p.Z);

        var push = Vector2.Zero;
        float threat = 0f;
        var target = ReadEnemies(me, ref push, ref threat);
        var item = ReadField(world, me, ref push, ref threat);
        PushFromWalls(me, ref push);

        var move = AwayFromCorners(push, me, threat);
        Vector2 aim = Vector2.Zero;
        TurnStrafe(world);
        if (target != null) FightTarget(player, target, me, threat, ref move, ref aim);
        if (item != null && threat < SafeThreat) move = TowardItem(item, me, move);
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        else if (move.LengthSquared() < 0.02f) move = Vector2.Zero;
        Threat = threat;
        Set(input, move, aim);
    }

    // The target to aim at (the boss unless something is at the machine), and the push and threat of the
    // enemies' bodies and beams.
    private Enemy? ReadEnemies(Vector2 me, ref Vector2 push, ref float threat)
    {
        Enemy? target = null;
        float targetScore = float.MaxValue;
        var enemies = Enemy._list;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e == null || !e.IsLive() || !e.GameObject.ActiveInHierarchy) continue;
            var ep = e.Transform.Position;
            var d = me - new Vector2(ep.X, ep.Z);
            float sqr = d.LengthSquared();
            float score = MathF.Sqrt(sqr);
            if (score > CloseGuard) score += e.IsBoss() ? -BossPreference : 0f;
            else score -= 100f;
            if (score < targetScore)
            {
                targetScore = score;
                target = e;
            }
            threat += Beams(e, me, ref push);
            float alarm = BodyAlarm + (e.IsBoss() ? 3f : 0f);
            if (sqr < alarm * alarm && sqr > 1e-6f)
            {
                float dist = MathF.Sqrt(sqr);
                float w = (alarm - dist) / alarm;
                push += d / dist * (w * w * 3f);
                threat += w;
            }
        }
        return target;
    }

    // Shots, hazards and pick-ups among the scene's roots: the push and threat of the first two, and the
    // nearest pick-up.
    private Item? ReadField(World world, Vector2 me, ref Vector2 push, ref float threat)
    {
        Item? item = null;
        float itemSqr = float.MaxValue;
        var roots = world.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (!go.ActiveInHierarchy) continue;
            var gp = go.Transform.Position;
            var rel = me - new Vector2(gp.X, gp.Z);
            var bullet = go.GetComponent<Bullet>();
            if (bullet != null)
            {
                if (bullet._isPlayer || bullet._isFinished || bullet._data == null) continue;
                threat += Shot(bullet, rel, ref push);
                continue;
            }
            var field = go.GetComponent<FieldObject>();
            if (field != null)
            {
                threat += Hazard(field, me, rel, ref push);
                continue;
            }
            var pick = go.GetComponent<Item>();
            if (pick != null)
            {
                float sqr = rel.LengthSquared();
                if (sqr < itemSqr)
                {
                    itemSqr = sqr;
                    item = pick;
                }
            }
        }
        return item;
    }

    private void PushFromWalls(Vector2 me, ref Vector2 push)
    {
        var min = PlayScene._min;
        var max = PlayScene._max;
        push += Wall(me.X - min.X, Vector2.UnitX) + Wall(max.X - me.X, -Vector2.UnitX);
        push += Wall(me.Y - min.Z, Vector2.UnitY) + Wall(max.Z - me.Y, -Vector2.UnitY);
    }

    // When pressed, also toward open floor, so that the machine is not pinned in a corner.
    private Vector2 AwayFromCorners(Vector2 push, Vector2 me, float threat)
    {
        var move = push;
        if (threat > SafeThreat)
        {
            var min = PlayScene._min;
            var max = PlayScene._max;
            var centre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f) - me;
            float off = centre.Length();
            if (off > 8f) move += centre / off * MathF.Min(threat * 0.25f, 0.8f);
        }
        return move;
    }

    private void TurnStrafe(World world)
    {
        _strafeTimer -= world.Time.DeltaTime;
        if (_strafeTimer > 0f) return;
        _strafeTimer = 2f + _random.Range(0f, 2f);
        _strafeSign = -_strafeSign;
    }

    // Close in or back off toward the fighting distance of the target, circle it so that shots miss, and aim
    // at it with a lead.
    private void FightTarget(Player player, Enemy target, Vector2 me, float threat, ref Vector2 move, ref Vector2 aim)
    {
        var tp = target.Transform.Position;
        var to = new Vector2(tp.X, tp.Z) - me;
        float dist = to.Length();
        if (!(dist > 1e-4f)) return;
        var dir = to / dist;
        aim = Lead(player, target, to, dist);
        float keep = FightDistance + (target.IsBoss() ? 3f : 0f);
        float spacing = Math.Clamp((dist - keep) / 4f, -1f, 1.5f);
        if (threat < SafeThreat || spacing > 0f) move += dir * (spacing * 0.8f);
        move += new Vector2(-dir.Y, dir.X) * (_strafeSign * 0.45f);
    }

    private static Vector2 TowardItem(Item item, Vector2 me, Vector2 move)
    {
        var ip = item.Transform.Position;
        var to = new Vector2(ip.X, ip.Z) - me;
        float len = to.Length();
        return len > 0.3f ? move * 0.3f + to / len * 1.2f : move;
    }

    /// <summary>Stops every axis the pilot set.</summary>
    public static void Release(ScriptedInputSource input)
    {
        input.ClearAxis(InputSystem.Horizontal);
        input.ClearAxis(InputSystem.Vertical);
        input.ClearAxis(InputSystem.RotH);
        input.ClearAxis(InputSystem.RotV);
    }

    private static void Set(ScriptedInputSource input, Vector2 move, Vector2 aim)
    {
        input.SetAxis(InputSystem.Horizontal, move.X);
        input.SetAxis(InputSystem.Vertical, move.Y);
        input.SetAxis(InputSystem.RotH, aim.X);
        input.SetAxis(InputSystem.RotV, aim.Y);
    }

    // Aims where the enemy will be when a turret shot gets there.
    private static Vector2 Lead(Player player, Enemy enemy, Vector2 to, float dist)
    {
        float shotSpeed = 20f;
        var weapons = player._weapon;
        if (weapons.Length > 0 && weapons[0]._data != null && weapons[0]._data!._speed > 1f) shotSpeed = weapons[0]._data!._speed;
        var c = enemy._controller;
        var v = c != null ? c.Velocity : Vector3.Zero;
        var target = to + new Vector2(v.X, v.Z) * (dist / shotSpeed);
        float len = target.Length();
        return len > 1e-4f ? target / len : to / dist;
    }

    // A live beam of an enemy is a line from its shot point: step off it sideways.
    private static float Beams(Enemy e, Vector2 me, ref Vector2 push)
    {
        float threat = 0f;
        var weapons = e._weapon;
        for (int i = 0; i < weapons.Length; i++)
        {
            var w = weapons[i];
            var beam = w._beam;
            if (beam == null || w._shotPoint == null) continue;
            var sp = w._shotPoint.Position;
            var f3 = w._shotPoint.Forward;
            var f = new Vector2(f3.X, f3.Z);
            float fl = f.Length();
            if (fl < 1e-4f) continue;
            f /= fl;
            var rel = me - new Vector2(sp.X, sp.Z);
            float along = Vector2.Dot(rel, f);
            float reach = beam._beamLength + 1f;
            if (along < -1f || along > reach) continue;
            var side = rel - f * along;
            float d = side.Length();
            // A beam that is off may come on again; keep a smaller berth from its line.
            float radius = beam._enable ? 3f : 1.8f;
            if (d >= radius) continue;
            float w01 = (radius - d) / radius;
            push += (d > 1e-3f ? side / d : new Vector2(-f.Y, f.X)) * (w01 * 3f);
            threat += w01;
        }
        return threat;
    }

    // A shot coming close within the look-ahead pushes sideways off its line; lying shots (mines, clouds) push out.
    private float Shot(Bullet bullet, Vector2 rel, ref Vector2 push)
    {
        var data = bullet._data!;
        float radius = ShotAlarm + MathF.Max(data._range, 0f) + data._bulletSize * 0.3f;
        var body = bullet._rigidbody;
        var v3 = body != null ? body.Velocity : Vector3.Zero;
        var v = new Vector2(v3.X, v3.Z);
        float vv = v.LengthSquared();
        // rel points from the shot to the machine.
        if (data._type == WEAPON_TYPE.CANNON && data._range > 0f)
        {
            // A shell bursts where it comes down: y(t) = y - g t - g' t^2 / 2, with g growing at SHELL_GRAVITY.
            float y = bullet.Transform.Position.Y - Bullet.MIN_BLAST_HEIGHT;
            float g = bullet._gravity;
            float a = Bullet.SHELL_GRAVITY * 0.5f;
            float tLand = y <= 0f ? 0f : (-g + MathF.Sqrt(g * g + 4f * a * y)) / (2f * a);
            var flat = new Vector2(bullet.Transform.Forward.X, bullet.Transform.Forward.Z) * bullet._speed;
            var fromLanding = rel - flat * tLand;
            // Its line matters too: a shell that meets the machine on the way bursts there.
            float landing = Away(fromLanding, data._range + 2f, 3f, ref push);
            return landing + Line(rel, flat, flat.LengthSquared(), radius, ref push);
        }
        if (vv < 0.25f || data._type == WEAPON_TYPE.MINE || data._type == WEAPON_TYPE.CLOUD)
        {
            float sqr = rel.LengthSquared();
            float r = radius + 0.5f;
            if (sqr >= r * r || sqr < 1e-6f) return 0f;
            float d = MathF.Sqrt(sqr);
            float w = (r - d) / r;
            push += rel / d * (w * 2.5f);
            return w;
        }
        return Line(rel, v, vv, radius, ref push);
    }

    // A shot on a straight line: how close it will pass within the look-ahead, and a push off its line.
    private float Line(Vector2 rel, Vector2 v, float vv, float radius, ref Vector2 push)
    {
        if (vv < 0.25f) return 0f;
        float t = Math.Clamp(Vector2.Dot(rel, v) / vv, 0f, ShotLookAhead);
        if (t <= 0f && rel.LengthSquared() > radius * radius) return 0f; // moving away
        var miss = rel - v * t; // from the shot's closest point to the machine
        float m = miss.Length();
        if (m >= radius) return 0f;
        float urgency = (radius - m) / radius * (1f - t / (ShotLookAhead + 0.2f));
        Vector2 side;
        if (m > 1e-3f) side = miss / m;
        else
        {
            float len = MathF.Sqrt(vv);
            side = new Vector2(-v.Y, v.X) / len;
        }
        push += side * (urgency * 3f);
        return urgency;
    }

    private static float Hazard(FieldObject field, Vector2 me, Vector2 rel, ref Vector2 push)
    {
        switch (field)
        {
            case FireFloor floor:
                {
                    // Leave the square while it glows or burns, and keep off it just before.
                    if (floor._playTime < FireFloor.GLOW_AT - 1f) return 0f;
                    float margin = 1.5f;
                    if (me.X < floor._min.X - margin || me.X > floor._max.X + margin || me.Y < floor._min.Z - margin || me.Y > floor._max.Z + margin)
                        return 0f;
                    var centre = new Vector2((floor._min.X + floor._max.X) * 0.5f, (floor._min.Z + floor._max.Z) * 0.5f);
                    var out_ = me - centre;
                    if (out_.LengthSquared() < 1e-4f) out_ = Vector2.UnitX;
                    push += Vector2.Normalize(out_) * 2f;
                    return 1f;
                }
            case Meteor:
                return Away(rel, Meteor.BLAST_RADIUS + 1.5f, 3f, ref push);
            case SpikeWall wall:
                return Spikes(wall, me, ref push);
            default:
                return 0f;
        }
    }

    // A spike wall is a bar that slides sideways: keep off the bar, and further off the side it is sliding to.
    private static float Spikes(SpikeWall wall, Vector2 me, ref Vector2 push)
    {
        var t = wall.Transform;
        var c3 = t.Position;
        var a3 = t.Forward;
        var axis = new Vector2(a3.X, a3.Z);
        if (axis.LengthSquared() < 1e-6f) axis = Vector2.UnitY;
        axis = Vector2.Normalize(axis);
        var box = wall.GetComponent<Engine.Physics.BoxCollider>();
        float half = box != null ? box.Size.Z * 0.5f : 2.5f;
        var rel = me - new Vector2(c3.X, c3.Z);
        float along = Math.Clamp(Vector2.Dot(rel, axis), -half, half);
        var off = rel - axis * along;
        float d = off.Length();
        var slide3 = Vector3.Transform(wall._moveVector, t.Rotation);
        var slide = new Vector2(slide3.X, slide3.Z);
        bool ahead = Vector2.Dot(off, slide) > 0f;
        float radius = ahead ? 5f : 3f;
        if (d >= radius) return 0f;
        float w = (radius - d) / radius;
        var away = d > 1e-3f ? off / d : (slide.LengthSquared() > 1e-6f ? Vector2.Normalize(slide) : Vector2.UnitX);
        // Ahead of it, stepping past an end of the bar beats outrunning it.
        if (ahead)
        {
            float endSide = Vector2.Dot(rel, axis) >= 0f ? 1f : -1f;
            away = Vector2.Normalize(away * 0.5f + axis * endSide);
        }
        push += away * (w * 3f);
        return w;
    }

    private static float Away(Vector2 rel, float radius, float strength, ref Vector2 push)
    {
        float sqr = rel.LengthSquared();
        if (sqr >= radius * radius || sqr < 1e-6f) return 0f;
        float d = MathF.Sqrt(sqr);
        float w = (radius - d) / radius;
        push += rel / d * (w * strength);
        return w;
    }

    private Vector2 Wall(float distance, Vector2 inward)
    {
        if (distance >= WallMargin) return Vector2.Zero;
        float w = (WallMargin - MathF.Max(distance, 0f)) / WallMargin;
        return inward * (w * w * 2.5f);
    }
}

/// <summary>An input source that lets a <see cref="BotPilot"/> set the axes at the start of every frame, for hosts that own the frame loop.</summary>
public sealed class BotInputSource : IInputSource
{
    public BotInputSource(BotPilot pilot, ScriptedInputSource? inner = null)
    {
        Pilot = pilot;
        Inner = inner ?? new ScriptedInputSource();
    }

    public BotPilot Pilot { get; }
    public ScriptedInputSource Inner { get; }

    public void Poll(InputFrame frame, double unscaledTime)
    {
        Pilot.Drive(Inner);
        Inner.Poll(frame, unscaledTime);
    }
}
