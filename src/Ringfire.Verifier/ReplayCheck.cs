using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Verifier;

/// <summary>The check that plays a run again in the game, headless.</summary>
public sealed class ReplayCheck : IRunCheck
{
    public DailyRefusal Check(PendingDailyRun run, out string detail) =>
        throw new NotSupportedException("this verifier was built without the game's re-play");
}
