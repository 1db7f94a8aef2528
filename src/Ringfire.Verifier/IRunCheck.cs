using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Verifier;

/// <summary>Decides one taken run: <see cref="DailyRefusal.None"/> to accept its claim, otherwise why not.</summary>
public interface IRunCheck
{
    /// <summary>May throw when this verifier itself fails (not the run): the run is then left for a later try.</summary>
    DailyRefusal Check(PendingDailyRun run, out string detail);
}
