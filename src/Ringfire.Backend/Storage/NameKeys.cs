/*
 * Runs as the code of schema step 4, once that step's statements have added rename_required and
 * dropped the unique index on name_key. RekeyAllAsync loads the named players, works out their
 * keys in memory, writes each row back and then builds the index again. GeneratedName supplies the
 * replacement for a clashing name and works on the same set of taken keys. Each command carries
 * the migrating transaction.
 */
using System.Data.Common;
using System.Globalization;

namespace Ringfire.Backend.Storage;

/// <summary>Brings every stored name key to the current rules. Where two names now share a key the older
/// account keeps its name; the newer one gets a generated name and is asked to pick another at its next login.</summary>
internal static class NameKeys
{
    public static async Task RekeyAllAsync(Migrations.MigrationContext m)
    {
        var players = new List<(string Id, string Name)>();
        await using (var command = m.Connection.CreateCommand())
        {
            command.Transaction = m.Transaction;
            // The order decides who keeps a shared name: the first row read claims the key, and
            // player_id settles equal creation times. Players without a name stay untouched.
            command.CommandText = "SELECT player_id, display_name FROM players WHERE display_name IS NOT NULL ORDER BY created_ticks, player_id";
            await using var reader = await command.ExecuteReaderAsync(m.Cancellation).ConfigureAwait(false);
            while (await reader.ReadAsync(m.Cancellation).ConfigureAwait(false))
                players.Add((reader.GetString(0), reader.GetString(1)));
        }

        var taken = new HashSet<string>(StringComparer.Ordinal);
        var keyed = players.Select(p => (p.Id, p.Name, Key: NameRules.Key(p.Name))).ToList();
        // Holds the keys of all players before the first rename, so a generated name cannot take
        // one from a player still to come.
        foreach (var p in keyed)
            taken.Add(p.Key);
        var owners = new HashSet<string>(StringComparer.Ordinal);
        var renamed = 0;
        await using var update = m.Connection.CreateCommand();
        update.Transaction = m.Transaction;
        update.CommandText = "UPDATE players SET display_name = @n, name_key = @k, rename_required = @r WHERE player_id = @p";
        var (name, key, rename, id) = (Parameter(update, "@n"), Parameter(update, "@k"), Parameter(update, "@r"), Parameter(update, "@p"));
        foreach (var p in keyed)
        {
            var (newName, newKey, mustRename) = (p.Name, p.Key, 0);
            if (!owners.Add(p.Key))
            {
                newName = GeneratedName(p.Id, taken);
                newKey = NameRules.Key(newName);
                owners.Add(newKey);
                mustRename = 1;
                renamed++;
            }
            (name.Value, key.Value, rename.Value, id.Value) = (newName, newKey, mustRename, p.Id);
            await update.ExecuteNonQueryAsync(m.Cancellation).ConfigureAwait(false);
        }

        await using (var index = m.Connection.CreateCommand())
        {
            index.Transaction = m.Transaction;
            // Has to wait for the loop: until then a new key may equal the old key of a row not
            // yet rewritten.
            index.CommandText = "CREATE UNIQUE INDEX players_name_key ON players (name_key)";
            await index.ExecuteNonQueryAsync(m.Cancellation).ConfigureAwait(false);
        }
        m.Log($"{players.Count} name keys recomputed, {renamed} players whose name now clashes with an older one renamed");
    }

    /// <summary>"U_" and the player id, which no other player has; a suffix if someone chose that very name.</summary>
    public static string GeneratedName(string playerId, ISet<string> takenKeys)
    {
        for (var n = 0; ; n++)
        {
            // For the id 0123456789ABCDEF, n = 0 gives U_0123456789ABCDEF and n = 1 gives
            // U_0123456789ABCD01; with 16 characters the length stays the same up to n = 255.
            var candidate = n == 0 ? "U_" + playerId : "U_" + playerId[..Math.Min(playerId.Length, 14)] + n.ToString("X2", CultureInfo.InvariantCulture);
            // Add tests and reserves the key in one step, so a later call with this set cannot
            // return the same name.
            if (takenKeys.Add(NameRules.Key(candidate)))
                return candidate;
        }
    }

    private static DbParameter Parameter(DbCommand command, string name)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        command.Parameters.Add(parameter);
        return parameter;
    }
}
