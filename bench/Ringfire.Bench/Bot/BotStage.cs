/*
 * Plays one stage of the game without a display, with a bot at the controls, and sums the attempt
 * up in an AttemptResult. The constructor boots a host, writes the profile into the game and steps
 * until the play scene exists; Play then repeats Step until the stage ends or the frame limit is
 * reached. With Trace on, Step also prints each notable loss of hit points with a guessed cause.
 * The game's state is static, so one instance must be disposed before the next is made.
 */
using System.Numerics;
using Ringfire.Dev;
using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Bench.Bot;

/// <summary>How one attempt at a stage ended.</summary>
public readonly record struct AttemptResult(bool Clear, bool TimedOut, float Rate, float Seconds, int Kills, float HpLeft, int Errors, string? FirstError);

/// <summary>Boots the game in a headless host with a bot profile and lets the bot pilot play one stage.</summary>
public sealed class BotStage : IDisposable
{
    public HeadlessHost Host { get; }
    public BotPilot Pilot { get; } = new();
    public int Stage { get; }

    /// <summary>
    /// Set once the scene has been seen playing. It lets Running tell a stage that has not begun
    /// from one that is over, as _playing is false in both.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Counts calls of Step since construction or Restart; frames spent waiting for a scene are
    /// left out.
    /// </summary>
    private int _frames;

    public BotStage(BotProfile profile, int seed, Action<World>? register = null)
    {
        // Clears what an earlier game left in the statics before the new host builds on them.
        GameStatics.ResetAll();
        Host = new HeadlessHost(seed);
        // Errors in the game do not end the attempt; their count and the last message go into the
        // result.
        Host.World.RethrowErrors = false;
        Host.Boot(w =>
        {
            GameEntry.Register(w);
            register?.Invoke(w);
        }, BootScene.SCENE_NAME);
        // Comes after Boot because Apply looks drones up in the loaded tables, and before the
        // first step so that the play scene starts with this profile.
        profile.Apply();
        Stage = profile.Stage;
        // The boot scene hands over to the play scene on its first frame.
        Host.StepUntil(() => PlayScene._instance != null, 30);
    }

    public bool Started => _started;

    /// <summary>Loads the play scene again with the same profile; pools and caches stay warm.</summary>
    public void Restart()
    {
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
        // Left true, this would make Running false while the new scene is not yet playing, and
        // Play would return at once.
        _started = false;
        _frames = 0;
        Host.StepUntil(() => PlayScene._instance != null && !PlayScene._instance._playing, 5);
        Host.Step();
    }
    /// <summary>
    /// Also decides whether Causes is filled, since Hit is called from traced steps.
    /// </summary>
    public bool Trace { get; set; }

    /// <summary>Hit points lost by cause over every traced attempt.</summary>
    public static readonly Dictionary<string, float> Causes = new();

    // What was near the machine when it lost hit points, for tracing a run.
    private string Hit(Player p, float lost)
    {
        var pos = p.Transform.Position;
        Enemy? near = null;
        float best = float.MaxValue;
        // Finds the nearest enemy; with none, near stays null and best stays at the maximum, which
        // rules out ramming below.
        foreach (var e in Enemy._list)
        {
            float d = Vector3.Distance(e.Transform.Position, pos);
            if (d < best) { best = d; near = e; }
        }
        string shot = "";
        foreach (var go in Host.World.Scenes.Active.RootObjects)
        {
            var b = go.GetComponent<Bullet>();
            if (b == null || !go.ActiveInHierarchy || b._isPlayer || b._data == null) continue;
            float d = Vector3.Distance(go.Transform.Position, pos);
            // Shots count within 4 units, or 8 when they have a range of their own: at 6 units a
            // shot with _range 0 is left out.
            if (d < 4f || (b._data._range > 0f && d < 8f)) shot += System.FormattableString.Invariant($" {b._data._id}@{d:F1}");
        }
        foreach (var go in Host.World.Scenes.Active.RootObjects)
        {
            if (!go.ActiveInHierarchy) continue;
            if (go.GetComponent<FireFloor>() is { } f && f.IsBurning() && pos.X >= f._min.X && pos.X <= f._max.X && pos.Z >= f._min.Z && pos.Z <= f._max.Z) shot += " FIRE";
            if (go.GetComponent<Meteor>() is { } m && Vector3.Distance(m.Transform.Position, pos) <= Meteor.BLAST_RADIUS) shot += " METEOR?";
            if (go.GetComponent<SpikeWall>() is { } w && Vector3.Distance(w.Transform.Position, pos) <= 4f) shot += " SPIKE?";
        }
        string cause = shot.Contains("FIRE") ? "fire" : shot.Contains("SPIKE") ? "spike" : shot.Contains("METEOR") ? "meteor"
            : shot.Length > 0 ? "shot " + shot.Trim().Split(' ')[0].Split('@')[0] : best < 3.5f ? "ram " + near?._enemyData?._id : "? (blast or beam)";
        if (PlayScene._instance != null && PlayScene._instance._stageStep >= PlayScene._instance._maxStageStep) cause = "boss phase: " + cause;
        // A new cause leaves sum at 0, so its total starts with this loss.
        Causes.TryGetValue(cause, out var sum);
        Causes[cause] = sum + lost;
        return System.FormattableString.Invariant($"    hit -{lost:F0} at t={SimSeconds:F1}: nearest {near?._enemyData?._id}@{best:F1}; shots{shot}; threat {Pilot.Threat:F2}");
    }

    /// <summary>One line on the state of play, for tracing a run.</summary>
    public string Describe()
    {
        var p = PlayScene.GetPlayer();
        var s = PlayScene._instance;
        var sb = new System.Text.StringBuilder();
        sb.Append(System.FormattableString.Invariant($"  t={SimSeconds:F0}s step {s?._stageStep}/{s?._maxStageStep} hp {(p != null ? p.GetHP() : 0):F0}/{p?._maxHP} threat {Pilot.Threat:F2} enemies {Enemy._list.Count} markers {EnemyGenerator._list.Count}"));
        if (p != null) sb.Append(System.FormattableString.Invariant($" at ({p.Transform.Position.X:F1},{p.Transform.Position.Z:F1})"));
        foreach (var e in Enemy._list)
            if (e.IsBoss())
            {
                sb.Append(System.FormattableString.Invariant($" boss {e._enemyData?._id} {e.GetHP():F0}/{e._maxHP}"));
                if (p != null)
                {
                    var to = e.Transform.Position - p.Transform.Position;
                    to.Y = 0;
                    // The angle on the ground between the line to the boss and the shot vector.
                    // The clamp keeps a rounded dot product just above 1 from turning Acos into
                    // NaN.
                    float ang = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), p._shotVector), -1f, 1f)) * 57.3f;
                    sb.Append(System.FormattableString.Invariant($" dist {to.Length():F1} aim err {ang:F0} deg, fire {(p._weapon.Length > 0 ? p._weapon[0]._bulletCount : -1)}"));
                }
            }
        return sb.ToString();
    }
    /// <summary>
    /// True while waiting for the start, then as long as the scene plays; a scene that is gone
    /// gives false.
    /// </summary>
    public bool Running => PlayScene._instance != null && (!_started || PlayScene._instance._playing);
    public float SimSeconds => _frames * Host.FrameSeconds;

    /// <summary>One frame: the pilot sets the axes, the host steps.</summary>
    public void Step()
    {
        var before = PlayScene.GetPlayer();
        float hp0 = before != null ? before.GetHP() : 0f;
        Pilot.Drive(Host.Input);
        Host.Step();
        _frames++;
        // Compares the same player object before and after the step; a drop from 100 to 99.7 is
        // too small to be traced.
        if (Trace && before != null && before.GetHP() < hp0 - 0.5f) Console.WriteLine(Hit(before, hp0 - before.GetHP()));
        if (!_started && PlayScene._instance != null && PlayScene._instance._playing) _started = true;
    }

    /// <summary>Plays until the stage is cleared or lost, or the time runs out.</summary>
    public AttemptResult Play(float maxSeconds)
    {
        // The counter belongs to the profile's achievements and may not start at 0, so the kills
        // are taken as a difference.
        int kills0 = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current;
        int limit = (int)(maxSeconds / Host.FrameSeconds);
        // Five simulated seconds between lines. Untraced, the remainder by int.MaxValue is not 0
        // at any frame count reached here, so nothing is printed.
        int traceEvery = Trace ? (int)(5f / Host.FrameSeconds) : int.MaxValue;
        while (Running && _frames < limit)
        {
            Step();
            if (_frames % traceEvery == 0) Console.WriteLine(Describe());
        }
        var player = PlayScene.GetPlayer();
        bool alive = player != null && player.IsLive();
        // Still running after the loop means the frame limit stopped it. A clear therefore needs a
        // stage that started, ended by itself and left the player alive.
        bool timedOut = Running;
        bool clear = _started && !timedOut && alive;
        int kills = UserManager.GetUserAchievementData(ACHIEVEMENT.KILL)._current - kills0;
        float hp = alive && player!._maxHP > 0 ? player.GetHP() / player._maxHP : 0f;
        var w = Host.World;
        return new AttemptResult(clear, timedOut, clear ? 1f : PlayScene.GetStageRate(), SimSeconds, kills, hp, w.ErrorCount, w.LastError?.Message);
    }

    public void Dispose()
    {
        // The host goes first, then the statics are reset for whichever game boots next.
        Host.Dispose();
        GameStatics.ResetAll();
    }
}
