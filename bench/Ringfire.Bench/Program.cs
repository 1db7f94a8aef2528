/*
 * Picks the bench named by the first argument, frame when there is none, and returns that bench's
 * result as the exit code of the process.
 */
using Ringfire.Bench;

// dotnet run -c Release --project bench/Ringfire.Bench -- frame | draw | balance | play | playdraw | boot | verify
string which = args.Length > 0 ? args[0] : "frame";
// Drops the name itself, so the chosen bench sees only its own options.
string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
return which switch
{
    "frame" => FrameBench.Run(rest),
    "draw" => DrawBench.Run(rest),
    "balance" => Ringfire.Bench.Bot.BalanceBench.Run(rest),
    "play" => Ringfire.Bench.Bot.PlayBench.Run(rest),
    "playdraw" => Ringfire.Bench.Bot.PlayDrawBench.Run(rest),
    "fuzz" => Ringfire.Fuzz.FuzzCommand.Run(rest),
    "boot" => BootBench.Run(rest),
    "verify" => VerifyBench.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Ringfire.Bench frame|draw|balance|play|playdraw|boot|verify [options]");
    return 2;
}
