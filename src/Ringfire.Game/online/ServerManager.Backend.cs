using Ringfire.Backend.Client;
using Ringfire.Backend.Contracts;

namespace Ringfire.Game.Online;

/// <summary>A backend call's answer that carries nothing.</summary>
public delegate void ServerCallback();

/// <summary>A backend call's answer: true when it did what was asked.</summary>
public delegate void ServerSuccessCallback(bool success);

/// <summary>A backend call's answer with a number; the number is always 0.</summary>
public delegate void ServerSuccessResultCallback(bool success, int result);

public sealed partial class ServerManager
{
    /// <summary>Makes the backend client once a run needs it, over the dispatcher the game pumps each frame.
    /// The host sets it (embedded backend or a server); without one the game plays offline.</summary>
    public static Func<IBackendDispatcher, IBackendClient>? ClientFactory { get; set; }

    internal static IBackendClient? _client;
    internal static FrameDispatcher? _dispatcher;
    private static World? _clientWorld;
    private static bool _clientFailed;

    /// <summary>Requests sent whose answer has not been handled yet.</summary>
    internal static int _requestsInFlight;

    public static bool IsBusy => _requestsInFlight > 0;

    /// <summary>True once a login of this run succeeded: calls then carry a session.</summary>
    public static bool IsSignedIn => _client?.HasSession == true;

    /// <summary>True when a backend is configured for this run (it may still be out of reach).</summary>
    public static bool HasBackend => Client != null;

    /// <summary>The dispatcher answers arrive through; made with the client, pumped by the manager object.</summary>
    public static FrameDispatcher Dispatcher
    {
        get
        {
            BindWorld();
            return _dispatcher!;
        }
    }

    internal static IBackendClient? Client
    {
        get
        {
            BindWorld();
            if (_client != null || _clientFailed || ClientFactory == null) return _client;
            try
            {
                _client = ClientFactory(_dispatcher!);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // No backend is no reason to stop the game: it plays on with the device clock and the local save.
                _clientFailed = true;
                Log.Info("backend unavailable : " + e.GetType().Name + " " + e.Message);
            }
            return _client;
        }
    }

    // Each world (each run of a test host) gets its own dispatcher over its own frame clock.
    private static void BindWorld()
    {
        var world = World.Current;
        if (_dispatcher != null && ReferenceEquals(_clientWorld, world)) return;
        _clientWorld = world;
        _dispatcher = new FrameDispatcher(world.Time);
        _client = null;
        _clientFailed = false;
        _requestsInFlight = 0;
    }

    protected override void Update()
    {
        if (_dispatcher != null && ReferenceEquals(_clientWorld, GameObject.World)) _dispatcher.Pump();
    }

    /// <summary>
    /// Sends one request and hands its answer to the handler on a later frame. Without any backend the answer
    /// is the client's "cannot reach the server" error, which the callers treat as a quiet offline answer.
    /// </summary>
    private static void Send<T>(Action<IBackendClient, Action<BackendResult<T>>> call, Action<BackendResult<T>> handler)
    {
        Initialize();
        var client = Client;
        _requestsInFlight++;
        void Done(BackendResult<T> result)
        {
            _requestsInFlight--;
            if (result.IsSuccess) _offline = false;
            handler(result);
        }
        if (client == null)
        {
            Dispatcher.Post(() => Done(BackendResult<T>.Failure(BackendErrorCodes.CannotReachServer, NO_BACKEND)));
            return;
        }
        call(client, Done);
    }

    private const string NO_BACKEND = "no backend configured";

    // Without a configured backend there is nobody to retry against: the error ends the call quietly.
    private static bool IsNoBackend(BackendError error) => error.Code == BackendErrorCodes.CannotReachServer && error.Message == NO_BACKEND && _client == null;

    private static void ResetBackend()
    {
        _client = null;
        _dispatcher = null;
        _clientWorld = null;
        _clientFailed = false;
        _requestsInFlight = 0;
        _offline = false;
    }
}
