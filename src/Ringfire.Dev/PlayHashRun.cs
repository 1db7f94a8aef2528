using System.Globalization;
using Ringfire.Engine.Hosting;
using Ringfire.Game;

namespace Ringfire.Dev;

/// <summary>
/// Plays stages headless with the bot pilot and takes the play state's hash once a second of play: the
/// check that play repeats, in this process or in a child process started with other runtime switches.
/// From the command line: RingfireDev --play-hashes --stage N --seed N [--seconds S] [--before N] prints
/// one "hash second value" line per second and a last "steps n" line.
/// </summary>
public static class PlayHashRun
{
    public const string OPTION = "--play-hashes";
    public const int STEPS_PER_HASH = 60;

    /// <summary>What one stage gave: a hash per second of play and the play steps run.</summary>
    public sealed record Result(IReadOnlyList<ulong> Hashes, int Steps)
    {
        /// <summary>The lines the command prints, for comparing with a child's output.</summary>
        public string ToText()
        {
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < Hashes.Count; i++)
                sb.Append(CultureInfo.InvariantCulture, $"hash {i + 1} {Hashes[i]:X16}\n");
            sb.Append(CultureInfo.InvariantCulture, $"steps {Steps}\n");
            return sb.ToString();
        }
    }

    /// <summary>Boots the game in a new headless host with a starting profile; dispose the host after.</summary>
    public static HeadlessHost Boot()
    {
        GameStatics.ResetAll();
        var host = new HeadlessHost(1);
        host.World.RethrowErrors = false;
        host.Boot(GameEntry.Register);
        ProjectGlobal.Initialize();
        UserManager.SetDefaultData();
        UserManager.SetMachineID("R_01");
        return host;
    }

    /// <summary>
    /// Plays one stage in the host: the play random reseeded, the play scene loaded afresh, the bot flying
    /// until the stage ends or the seconds of play run out.
    /// </summary>
    public static Result Play(HeadlessHost host, int stage, int seed, float seconds)
    {
        UserManager._stage = stage;
        GameRandom.Reset(seed);
        SceneManager.LoadScene(PlayScene.SCENE_NAME);
        host.Step(); // the load happens at the end of this step
        var pilot = new BotPilot();
        var hashes = new List<ulong>();
        int limit = (int)MathF.Round(seconds * STEPS_PER_HASH);
        int waited = 0;
        while (PlayScene._instance is not { _playing: true } && waited++ < 60 * STEPS_PER_HASH)
        {
            pilot.Drive(host.Input);
            host.Step();
        }
        int steps = 0;
        while (steps < limit && PlayScene._instance is { _playing: true })
        {
            pilot.Drive(host.Input);
            host.Step();
            steps++;
            if (steps % STEPS_PER_HASH == 0) hashes.Add(PlayStateHash.Compute());
        }
        BotPilot.Release(host.Input);
        if (steps % STEPS_PER_HASH != 0) hashes.Add(PlayStateHash.Compute());
        return new Result(hashes, steps);
    }

    /// <summary>The command: prints the hashes of one stage, after another stage when --before names one.</summary>
    public static int Main(string[] args)
    {
        int stage = 2, seed = 1, before = 0;
        float seconds = 60f;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--stage" => int.TryParse(next, CultureInfo.InvariantCulture, out stage),
                "--seed" => int.TryParse(next, CultureInfo.InvariantCulture, out seed),
                "--before" => int.TryParse(next, CultureInfo.InvariantCulture, out before),
                "--seconds" => float.TryParse(next, CultureInfo.InvariantCulture, out seconds),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"usage: RingfireDev {OPTION} --stage N --seed N [--seconds S] [--before N]");
                return 64;
            }
            i++;
        }
        using var host = Boot();
        if (before > 0) Play(host, before, seed + 1, seconds);
        Console.Write(Play(host, stage, seed, seconds).ToText());
        GameStatics.ResetAll();
        return 0;
    }
}
