using Ringfire.Backend;
using Ringfire.Backend.Client;
using Ringfire.Game;

namespace Ringfire.Desktop;

/// <summary>
/// Chooses the backend of this run: a server given with --server, else the one named in settings.json,
/// else the backend built into the game with "backend.db" in the user data folder.
/// </summary>
public static class DesktopBackend
{
    /// <summary>Sets the game's client factory; false with a message when the command line's address is unusable.</summary>
    public static bool Configure(string? serverOption, string? dataFolder, out string? error)
    {
        error = null;
        string folder = dataFolder ?? Engine.Platform.PlatformState.DefaultDataPath();
        var settings = DesktopSettings.Load(folder);
        string? server = serverOption;
        bool fromCommandLine = server != null;
        if (!fromCommandLine && !string.IsNullOrWhiteSpace(settings.Server)) server = settings.Server;

        ServerManager.AccountFile = ServerManager.SAVE_FILE;
        if (string.IsNullOrWhiteSpace(server))
        {
            // Opened on first use, inside the world, so the data folder is the run's own.
            // Daily runs are played again by the verifier beside the game, in a process of its own.
            ServerManager.ClientFactory = dispatcher =>
            {
                string data = Engine.Platform.Application.PersistentDataPath;
                return BackendClient.InProcess(EmbeddedBackend.Open(data), dispatcher,
                    EmbeddedVerifier.Beside(Path.Combine(data, EmbeddedBackend.DATABASE_FILE)));
            };
            return true;
        }
        if (!DesktopSettings.TryParseServer(server, out var uri, out error))
        {
            if (fromCommandLine) return false;
            // A bad address in the file must not keep the game from starting: it plays offline.
            Console.Error.WriteLine($"Ringfire: {DesktopSettings.FILE_NAME}: {error}; playing offline");
            error = null;
            ServerManager.ClientFactory = null;
            return true;
        }
        // Each server keeps its own account file: signing in to one never writes over another's key.
        ServerManager.AccountFile = ServerManager.AccountFileFor(uri!);
        ServerManager.ClientFactory = dispatcher => BackendClient.Http(uri!, dispatcher);
        return true;
    }
}
