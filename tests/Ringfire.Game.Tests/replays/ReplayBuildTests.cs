/*
 * The tests compare ReplayBuild.TableHash with a hash of tables that were decoded and encoded
 * again, which ties the hash to what the tables say rather than to their scrambled bytes.
 * Rescrambled makes the new text of one table, and HashTables takes a lookup from table name to
 * scrambled text, so each test can hand in its own set.
 */
namespace Ringfire.Game.Tests.Replays;

public class ReplayBuildTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, GameEntry.RESOURCES_FOLDER, "EncryData");

    private static string Rescrambled(string table)
    {
        new GameSecurity.Decoder().Converter(File.ReadAllText(Path.Combine(Shipped, table)).Trim(), out string plain, out bool error);
        Assert.False(error);
        new GameSecurity.Encoder().Converter(plain, out string again);
        return again;
    }

    [Fact]
    public void TheTableHashIsTheSameForTheSameTablesScrambledAgain()
    {
        // Every build scrambles the tables with keys of its own: a verifier built elsewhere must agree.
        var again = GameTables.TABLES.ToDictionary(t => t, Rescrambled);
        // Shows that the scrambled text really differs; otherwise equal hashes would prove
        // nothing.
        Assert.NotEqual(File.ReadAllText(Path.Combine(Shipped, "etc")).Trim(), again["etc"]);

        Assert.Equal(ReplayBuild.TableHash, ReplayBuild.HashTables(t => again[t]));
    }

    [Fact]
    public void AChangedTableChangesTheHash()
    {
        var again = GameTables.TABLES.ToDictionary(t => t, Rescrambled);
        new GameSecurity.Decoder().Converter(again["etc"], out string plain, out _);
        // Only a space goes in before each closing tag, so "</d>" becomes " </d>": even a change
        // in white space must alter the hash.
        new GameSecurity.Encoder().Converter(plain.Replace("</", " </", StringComparison.Ordinal), out string changed);
        again["etc"] = changed;

        Assert.NotEqual(ReplayBuild.TableHash, ReplayBuild.HashTables(t => again[t]));
    }
}
