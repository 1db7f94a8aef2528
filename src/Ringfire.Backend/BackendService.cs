/*
 * Answers the game's account, data and leaderboard calls by checking the input, asking the store
 * and turning its outcome into a result or a refusal. A login comes first: it finds or creates an
 * account and OpenSessionAsync issues a token, which later calls pass to Authenticated to be
 * resolved into a player id. Title data needs no session and runs directly under Guard, which both
 * paths share and which turns unexpected exceptions into an internal error. The instance holds no
 * player state of its own, only the store, options, name rules and clock, so whatever must survive
 * a call lives in the store. Secrets and tokens are handed to the store only as hashes.
 */
using System.Text;
using System.Text.RegularExpressions;
using Ringfire.Backend.Contracts;
using Ringfire.Backend.Storage;

namespace Ringfire.Backend;

/// <summary>
/// The game backend: accounts, sessions, display names, player data, leaderboards, server time and title
/// data over one store. Every refusal is a numbered error; nothing here throws for a bad request. The session
/// token alone decides whose account a call touches.
/// </summary>
public sealed partial class BackendService : IBackendService
{
    /// <summary>
    /// The second argument makes it throw on text that cannot be encoded, such as half a surrogate
    /// pair, where the default encoder would silently put a replacement character in its place.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// Settles what depends on current data, such as a name being taken or an account being banned;
    /// its outcome values are mapped to error codes here.
    /// </summary>
    private readonly IBackendStore _store;
    private readonly BackendOptions _options;
    private readonly NameRules _names;
    /// <summary>
    /// Source of every time used here, so a supplied provider controls session expiry and the daily
    /// window together.
    /// </summary>
    private readonly TimeProvider _time;
    /// <summary>
    /// Receives the operation's label and the exception; null means failures are only visible as
    /// internal errors to callers.
    /// </summary>
    private readonly Action<string, Exception>? _onFault;

    /// <param name="onFault">Told about store failures (which the caller sees only as <see cref="BackendErrorCodes.Internal"/>).</param>
    public BackendService(IBackendStore store, BackendOptions? options = null, NameRules? names = null,
        TimeProvider? time = null, Action<string, Exception>? onFault = null)
    {
        // The store is the only argument without a fallback, so a missing one fails at
        // construction and not at the first request.
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _options = options ?? new BackendOptions();
        _names = names ?? NameRules.Shipped();
        _time = time ?? TimeProvider.System;
        _onFault = onFault;
    }

    public IBackendStore Store => _store;

    public BackendOptions Options => _options;

    /// <summary>
    /// Read anew at each use, so two reads within one call may differ slightly.
    /// </summary>
    private DateTime Now => _time.GetUtcNow().UtcDateTime;

    [GeneratedRegex("^[A-Za-z]{2}$")]
    private static partial Regex CountryCode();

    // ---- accounts ----

    public Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(CustomIdLoginRequest request, CancellationToken cancellationToken = default) =>
        Guard("login", async () =>
        {
            // The contract says non-null, but a transport can still deliver null; testing here
            // gives a bad request where a null reference would end up as an internal error.
            if (request is null)
                return Fail<LoginResult>(BackendErrorCodes.BadRequest, "missing request");
            // Runs before the lookup so that an overlong or hidden-character identifier never
            // becomes part of a store query or a new account.
            if (BadIdentifier(request.CustomId) is { } why)
                return Fail<LoginResult>(BackendErrorCodes.BadRequest, why);
            // A malformed code becomes null and does not stop the login.
            var country = NormaliseCountry(request.Country);

            // Identifiers are labels anyone can send (a platform id is public), so the secret decides the account:
            // with the secret the client keeps, its own account; without one, a new account when asked for, so
            // nobody can lock the owner of an identifier out by claiming it first.
            var known = await _store.FindIdentifierAsync(request.CustomId, Secrets.Hash(request.AccountSecret ?? ""), cancellationToken).ConfigureAwait(false);
            // A found record is not proof of ownership, since the lookup can return an account
            // whose secret differs; only the match on the hash lets the caller in.
            if (known is not null && Secrets.Matches(request.AccountSecret, known.SecretHash))
            {
                // Tested only after the secret matched, so someone who merely knows an identifier
                // is not told that its account is banned.
                if (known.Banned)
                    return Fail<LoginResult>(BackendErrorCodes.AccountBanned, "account banned");
                // Skips the write when a country is already recorded. The record may be out of
                // date by now, so the store call itself also sets the value only if it is unset.
                if (country is not null && known.Country is null)
                    await _store.SetCountryIfUnsetAsync(known.PlayerId, country, cancellationToken).ConfigureAwait(false);
                // A name that clashed when the name rules changed: the game asks for a new one as for a player without.
                return await OpenSessionAsync(known.PlayerId, known.RenameRequired ? null : known.DisplayName, newlyCreated: false, secret: null, cancellationToken).ConfigureAwait(false);
            }
            // For a known identifier whose secret did not match: a wrong secret is refused even
            // with CreateAccount set, so a damaged secret does not quietly start an empty account.
            // No secret and no CreateAccount is refused too. No secret with CreateAccount passes
            // on and gets a new account under the same identifier.
            if (known is not null && (!string.IsNullOrEmpty(request.AccountSecret) || !request.CreateAccount))
                return Fail<LoginResult>(BackendErrorCodes.InvalidUsernameOrPassword, "wrong or missing account secret");
            // Only an unknown identifier gets this far without CreateAccount, because the check
            // above has already refused the known ones.
            if (!request.CreateAccount)
                return Fail<LoginResult>(BackendErrorCodes.AccountNotFound, "no account has this identifier");

            // Reached only with CreateAccount set. The id is the account's public name, while the
            // secret is what later logins must show.
            var playerId = Secrets.NewPlayerId();
            var secret = Secrets.NewToken();
            // The account must exist before a session can be opened for it. Only the secret's hash
            // is stored, so the plain secret cannot be read back later.
            await _store.CreatePlayerAsync(playerId, Secrets.Hash(secret), request.CustomId, country, Now, cancellationToken).ConfigureAwait(false);
            // The one place where the plain secret leaves the backend; a login to an existing
            // account passes null instead.
            return await OpenSessionAsync(playerId, null, newlyCreated: true, secret, cancellationToken).ConfigureAwait(false);
        });

    /// <summary>
    /// Touches neither store nor clock, so it needs no Guard and returns finished tasks.
    /// CreateAccount has no effect here.
    /// </summary>
    public Task<BackendResult<LoginResult>> LoginWithSocialTokenAsync(SocialTokenLoginRequest request, CancellationToken cancellationToken = default)
    {
        // No social provider is wired to this backend, so no token can name an account.
        if (request is null || string.IsNullOrEmpty(request.AccessToken))
            return Task.FromResult(Fail<LoginResult>(BackendErrorCodes.BadRequest, "missing access token"));
        // The same code an unknown custom identifier gets, so the client can treat both as having
        // no account.
        return Task.FromResult(Fail<LoginResult>(BackendErrorCodes.AccountNotFound, "no social sign-in on this backend"));
    }

    public Task<BackendResult<BackendAck>> LinkCustomIdAsync(string? sessionToken, string customId, CancellationToken cancellationToken = default) =>
        Authenticated<BackendAck>(sessionToken, "link", async playerId =>
        {
            // The same rules as at login, since a linked identifier that login would reject could
            // never be used.
            if (BadIdentifier(customId) is { } why)
                return Fail<BackendAck>(BackendErrorCodes.BadRequest, why);
            // The limit goes along with the write so the store can weigh it against the
            // identifiers already linked. Here the default arm is success, unlike in the other
            // outcome switches, so a new refusal in LinkOutcome needs an arm of its own.
            return await _store.LinkIdentifierAsync(playerId, customId, _options.MaxIdentifiersPerPlayer, cancellationToken).ConfigureAwait(false) switch
            {
                LinkOutcome.HeldByAnotherAccount => Fail<BackendAck>(BackendErrorCodes.LinkedIdentifierAlreadyClaimed, "identifier belongs to another account"),
                LinkOutcome.TooManyIdentifiers => Fail<BackendAck>(BackendErrorCodes.LimitExceeded, $"at most {_options.MaxIdentifiersPerPlayer} identifiers an account"),
                LinkOutcome.Banned => Fail<BackendAck>(BackendErrorCodes.AccountBanned, "account banned"),
                LinkOutcome.PlayerGone => Fail<BackendAck>(BackendErrorCodes.NotAuthenticated, "account is gone"),
                _ => BackendResult<BackendAck>.Success(BackendAck.Instance),
            };
        }, cancellationToken);

    /// <summary>
    /// The session is still checked, so a caller without one is told to log in before learning that
    /// social sign-in is unavailable.
    /// </summary>
    public Task<BackendResult<BackendAck>> LinkSocialTokenAsync(string? sessionToken, string accessToken, CancellationToken cancellationToken = default) =>
        Authenticated<BackendAck>(sessionToken, "link social", _ => Task.FromResult(
            Fail<BackendAck>(BackendErrorCodes.AccountNotFound, "no social sign-in on this backend")), cancellationToken);

    /// <summary>
    /// Checks run from the cheapest to the store write, and the first failure decides which error
    /// the player sees.
    /// </summary>
    public Task<BackendResult<DisplayNameResult>> UpdateDisplayNameAsync(string? sessionToken, string displayName, CancellationToken cancellationToken = default) =>
        Authenticated<DisplayNameResult>(sessionToken, "display name", async playerId =>
        {
            if (displayName is null)
                return Fail<DisplayNameResult>(BackendErrorCodes.BadRequest, "missing display name");
            // Counts UTF-16 units, so a character outside the basic plane, such as most emoji,
            // counts as two: with the default minimum of 5, three of them pass and two do not.
            if (displayName.Length < _options.MinDisplayNameLength || displayName.Length > _options.MaxDisplayNameLength)
                return Fail<DisplayNameResult>(BackendErrorCodes.InvalidDisplayName,
                    $"display name must be {_options.MinDisplayNameLength} to {_options.MaxDisplayNameLength} characters");
            if (NameRules.HasInvisibleCharacters(displayName))
                return Fail<DisplayNameResult>(BackendErrorCodes.InvalidDisplayName, "display name holds control or invisible characters");
            // Needed beside the length check, as five ordinary spaces are long enough.
            if (string.IsNullOrWhiteSpace(displayName))
                return Fail<DisplayNameResult>(BackendErrorCodes.InvalidDisplayName, "display name is blank");
            // Has its own error code so the game can tell a refused word from a name of the wrong
            // form.
            if (_names.IsProfane(displayName))
                return Fail<DisplayNameResult>(BackendErrorCodes.ProfaneDisplayName, "display name holds a refused word");
            // The name is kept as typed, while the key from NameRules is passed beside it for
            // comparing names, so two spellings with one key count as the same name. The default
            // arm covers an account erased after the session was resolved.
            return await _store.SetDisplayNameAsync(playerId, displayName, NameRules.Key(displayName), cancellationToken).ConfigureAwait(false) switch
            {
                NameOutcome.Set => BackendResult<DisplayNameResult>.Success(new DisplayNameResult(displayName)),
                NameOutcome.Taken => Fail<DisplayNameResult>(BackendErrorCodes.NameNotAvailable, "display name is taken"),
                NameOutcome.Banned => Fail<DisplayNameResult>(BackendErrorCodes.AccountBanned, "account banned"),
                _ => Fail<DisplayNameResult>(BackendErrorCodes.NotAuthenticated, "account is gone"),
            };
        }, cancellationToken);

    // ---- player data ----

    public Task<BackendResult<PlayerDataResult>> GetPlayerDataAsync(string? sessionToken, IReadOnlyList<string>? keys, CancellationToken cancellationToken = default) =>
        Authenticated<PlayerDataResult>(sessionToken, "get data", async playerId =>
        {
            // Null skips the checks and goes to the store as it is, whereas an empty list asks for
            // no particular key and passes them all trivially.
            if (keys is not null)
            {
                if (keys.Count > _options.MaxKeysPerPlayer)
                    return Fail<PlayerDataResult>(BackendErrorCodes.LimitExceeded, $"at most {_options.MaxKeysPerPlayer} keys");
                foreach (var key in keys)
                {
                    // One bad key refuses the whole request, so the caller never gets a partial
                    // answer that looks complete.
                    if (BadKey(key) is { } why)
                        return Fail<PlayerDataResult>(BackendErrorCodes.BadRequest, why);
                }
            }
            var data = await _store.GetPlayerDataAsync(playerId, keys, cancellationToken).ConfigureAwait(false);
            return BackendResult<PlayerDataResult>.Success(new PlayerDataResult(data));
        }, cancellationToken);

    public Task<BackendResult<BackendAck>> UpdatePlayerDataAsync(string? sessionToken, IReadOnlyDictionary<string, string> data, CancellationToken cancellationToken = default) =>
        Authenticated<BackendAck>(sessionToken, "update data", async playerId =>
        {
            // Everything is checked before the store is called, so a refusal in this method leaves
            // the player's data untouched.
            if (data is null)
                return Fail<BackendAck>(BackendErrorCodes.BadRequest, "missing data");
            // Looks at this request alone; entries the player already holds are counted by the
            // store, which gets the same limit.
            if (data.Count > _options.MaxKeysPerPlayer)
                return Fail<BackendAck>(BackendErrorCodes.LimitExceeded, $"at most {_options.MaxKeysPerPlayer} keys");
            // A long, so that raised limits in the options cannot overflow the sum.
            long total = 0;
            foreach (var (key, value) in data)
            {
                if (BadKey(key) is { } why)
                    return Fail<BackendAck>(BackendErrorCodes.BadRequest, why);
                // A null value is an error here and not a way to delete an entry.
                if (value is null)
                    return Fail<BackendAck>(BackendErrorCodes.BadRequest, "an entry has no value");
                int bytes;
                try
                {
                    // Does two jobs: measures the size in bytes, which is what the limits use, and
                    // throws on text that is not valid. "é" has a length of 1 but counts as 2
                    // bytes.
                    bytes = StrictUtf8.GetByteCount(value);
                }
                catch (EncoderFallbackException)
                {
                    return Fail<BackendAck>(BackendErrorCodes.BadRequest, "an entry is not valid text");
                }
                // NUL is valid UTF-8 and passes the strict encoder, so it has to be looked for
                // separately.
                if (value.Contains('\0'))
                    return Fail<BackendAck>(BackendErrorCodes.BadRequest, "an entry holds a NUL character");
                // The limit itself is allowed: 1048576 bytes pass by default, one more is refused.
                if (bytes > _options.MaxValueBytes)
                    return Fail<BackendAck>(BackendErrorCodes.LimitExceeded, $"an entry is over {_options.MaxValueBytes} bytes");
                total += bytes;
            }
            // Adds up values only, not keys. By default five entries of 1 MiB each pass the check
            // above but are refused here, being 5 MiB against 4 MiB.
            if (total > _options.MaxPlayerBytes)
                return Fail<BackendAck>(BackendErrorCodes.LimitExceeded, $"player data over {_options.MaxPlayerBytes} bytes");
            // Nothing to write, so the store is spared; the session was still resolved, so an
            // expired or banned caller does not get this success.
            if (data.Count == 0)
                return BackendResult<BackendAck>.Success(BackendAck.Instance);

            // The limits travel with the data because only the store can judge them against what
            // the player already holds.
            var outcome = await _store.UpdatePlayerDataAsync(playerId, data,
                new DataLimits(_options.MaxKeysPerPlayer, _options.MaxPlayerBytes), cancellationToken).ConfigureAwait(false);
            // The first two refusals share a code and differ only in text. Any outcome not named
            // is answered as a missing account, so a new one should get its own arm.
            return outcome switch
            {
                DataUpdateOutcome.Stored => BackendResult<BackendAck>.Success(BackendAck.Instance),
                DataUpdateOutcome.TooManyKeys => Fail<BackendAck>(BackendErrorCodes.LimitExceeded, $"at most {_options.MaxKeysPerPlayer} keys a player"),
                DataUpdateOutcome.PlayerTooLarge => Fail<BackendAck>(BackendErrorCodes.LimitExceeded, $"player data over {_options.MaxPlayerBytes} bytes"),
                DataUpdateOutcome.Banned => Fail<BackendAck>(BackendErrorCodes.AccountBanned, "account banned"),
                _ => Fail<BackendAck>(BackendErrorCodes.NotAuthenticated, "account is gone"),
            };
        }, cancellationToken);

    // ---- leaderboards ----

    public Task<BackendResult<BackendAck>> SetStatisticAsync(string? sessionToken, string statistic, int value, CancellationToken cancellationToken = default) =>
        Authenticated<BackendAck>(sessionToken, "set statistic", async playerId =>
        {
            // Board names follow the identifier rules, and the prefix tells the caller which
            // argument was wrong. No list of known boards is consulted here.
            if (BadIdentifier(statistic) is { } why)
                return Fail<BackendAck>(BackendErrorCodes.BadRequest, "statistic: " + why);
            // The value is passed on unchecked, negative ones included. The time goes with it so
            // the store need not read a clock of its own.
            return await _store.SetStatisticAsync(statistic, playerId, value, Now, cancellationToken).ConfigureAwait(false) switch
            {
                PlayerState.Active => BackendResult<BackendAck>.Success(BackendAck.Instance),
                PlayerState.Banned => Fail<BackendAck>(BackendErrorCodes.AccountBanned, "account banned"),
                _ => Fail<BackendAck>(BackendErrorCodes.NotAuthenticated, "account is gone"),
            };
        }, cancellationToken);

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAsync(string? sessionToken, string statistic, int startPosition, int maxCount, CancellationToken cancellationToken = default) =>
        Authenticated<LeaderboardResult>(sessionToken, "leaderboard", async _ =>
        {
            if (BadBoardRequest(statistic, maxCount) is { } why)
                return Fail<LeaderboardResult>(BackendErrorCodes.BadRequest, why);
            if (startPosition < 0)
                return Fail<LeaderboardResult>(BackendErrorCodes.BadRequest, "start position below 0");
            // Only the lower bound of the start is checked, so a position past the end is left to
            // the store and is not an error here.
            var rows = await _store.GetLeaderboardAsync(statistic, startPosition, maxCount, cancellationToken).ConfigureAwait(false);
            // ToArray builds the rows now, so the result does not hang on a lazy query that would
            // run later, outside Guard.
            return BackendResult<LeaderboardResult>.Success(new LeaderboardResult(rows.Select(Row).ToArray()));
        }, cancellationToken);

    public Task<BackendResult<LeaderboardResult>> GetLeaderboardAroundPlayerAsync(string? sessionToken, string statistic, int maxCount, CancellationToken cancellationToken = default) =>
        Authenticated<LeaderboardResult>(sessionToken, "leaderboard around", async playerId =>
        {
            if (BadBoardRequest(statistic, maxCount) is { } why)
                return Fail<LeaderboardResult>(BackendErrorCodes.BadRequest, why);
            // The player id comes from the session, so a caller can only ask for the rows around
            // themselves.
            var rows = await _store.GetLeaderboardAroundAsync(statistic, playerId, maxCount, cancellationToken).ConfigureAwait(false);
            return BackendResult<LeaderboardResult>.Success(new LeaderboardResult(rows.Select(Row).ToArray()));
        }, cancellationToken);

    /// <summary>
    /// Position stays zero-based here, whereas DailyRow adds 1 for the daily board. A null country
    /// becomes the empty string.
    /// </summary>
    private static LeaderboardRow Row(StoredRow r) => new(r.Position, r.PlayerId, r.DisplayName, r.Country ?? "", r.Value);

    // ---- clock and title data ----

    public Task<BackendResult<ServerTimeResult>> GetServerTimeAsync(CancellationToken cancellationToken = default) =>
        Task.FromResult(BackendResult<ServerTimeResult>.Success(new ServerTimeResult(Now)));

    /// <summary>
    /// Uses Guard without a session, so the game can read its settings before anyone has logged in.
    /// </summary>
    public Task<BackendResult<TitleDataResult>> GetTitleDataAsync(IReadOnlyList<string>? keys, CancellationToken cancellationToken = default) =>
        Guard("title data", async () =>
        {
            // A null list is allowed and handed on; a null inside the list refuses the whole
            // request.
            if (keys is not null && keys.Any(k => k is null))
                return Fail<TitleDataResult>(BackendErrorCodes.BadRequest, "a key is missing");
            var data = await _store.GetTitleDataAsync(keys, cancellationToken).ConfigureAwait(false);
            return BackendResult<TitleDataResult>.Success(new TitleDataResult(data));
        });

    // ---- sessions ----

    private async Task<BackendResult<LoginResult>> OpenSessionAsync(string playerId, string? displayName, bool newlyCreated, string? secret, CancellationToken ct)
    {
        // The client gets the token and the store gets its hash, so a session can later be found
        // only by hashing the token again.
        var token = Secrets.NewToken();
        // Computed once, so the expiry the client is told is exactly the one that is stored. It is
        // fixed at login; resolving a session does not extend it.
        var expires = Now + _options.SessionLifetime;
        // The account may have been banned or erased since the login looked it up, so the state
        // the store returns decides. Any state other than the two named falls through to success.
        switch (await _store.CreateSessionAsync(Secrets.Hash(token), playerId, expires, ct).ConfigureAwait(false))
        {
            case PlayerState.Banned:
                return Fail<LoginResult>(BackendErrorCodes.AccountBanned, "account banned");
            case PlayerState.Missing:
                return Fail<LoginResult>(BackendErrorCodes.AccountNotFound, "the account was erased meanwhile");
        }
        return BackendResult<LoginResult>.Success(new LoginResult(playerId, displayName, token, expires, newlyCreated, secret));
    }

    /// <summary>The player a session token belongs to, or the refusal: 1074 for none or unknown, 1153 for run out.</summary>
    public async Task<(string? PlayerId, BackendError? Error)> ResolveSessionAsync(string? sessionToken, CancellationToken ct = default)
    {
        // The length limit keeps very long input from being hashed; nothing that long is treated
        // as a token. It gives the same code as an unknown token, so the client's answer to both
        // is a new login.
        if (string.IsNullOrEmpty(sessionToken) || sessionToken.Length > 256)
            return (null, new BackendError(BackendErrorCodes.NotAuthenticated, "no session"));
        var session = await _store.FindSessionAsync(Secrets.Hash(sessionToken), ct).ConfigureAwait(false);
        if (session is null)
            return (null, new BackendError(BackendErrorCodes.NotAuthenticated, "unknown session"));
        // The end is exclusive: a session that expires at 12:00:00 is already refused at 12:00:00.
        // Coming before the ban check, an expired session of a banned player reports expiry.
        if (session.ExpiresUtc <= Now)
            return (null, new BackendError(BackendErrorCodes.ExpiredAuthToken, "session expired"));
        // Checked on each call, so a ban the store reports with the session also stops tokens
        // issued before it.
        if (session.Banned)
            return (null, new BackendError(BackendErrorCodes.AccountBanned, "account banned"));
        return (session.PlayerId, null);
    }

    /// <summary>
    /// Puts the session lookup inside Guard too, so a store failure there is reported like one in
    /// the body. The body receives the resolved id and never needs the token.
    /// </summary>
    private Task<BackendResult<T>> Authenticated<T>(string? sessionToken, string what, Func<string, Task<BackendResult<T>>> body, CancellationToken ct) =>
        Guard(what, async () =>
        {
            var (playerId, error) = await ResolveSessionAsync(sessionToken, ct).ConfigureAwait(false);
            // ResolveSessionAsync returns either an id or an error, never both null, which is what
            // the null-forgiving mark relies on.
            return error is not null ? BackendResult<T>.Failure(error) : await body(playerId!).ConfigureAwait(false);
        });

    /// <summary>
    /// The label is used twice, for the fault callback and in the message to the caller, so it
    /// should name the operation and hold no player data.
    /// </summary>
    private async Task<BackendResult<T>> Guard<T>(string what, Func<Task<BackendResult<T>>> body)
    {
        try
        {
            // Awaited inside the try; returning the task directly would let its later exceptions
            // slip past the handlers below.
            return await body().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Cancellation is the caller's wish and not a fault, so it passes through unreported.
            // This handler has to stand before the general one, which would otherwise turn it into
            // an internal error.
            throw;
        }
        catch (Exception e)
        {
            // The exception's detail goes only to the callback; the caller gets a fixed text.
            _onFault?.Invoke(what, e);
            return Fail<T>(BackendErrorCodes.Internal, "the backend failed to " + what);
        }
    }

    // ---- checks ----

    private static BackendResult<T> Fail<T>(int code, string message) => BackendResult<T>.Failure(code, message);

    /// <summary>
    /// Returns the reason, or null when the identifier passes, which callers test with a pattern
    /// that also names the reason. Used for custom ids and statistic names alike.
    /// </summary>
    private string? BadIdentifier(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return "missing identifier";
        if (id.Length > _options.MaxIdentifierLength)
            return $"identifier over {_options.MaxIdentifierLength} characters";
        if (NameRules.HasHiddenCharacters(id))
            return "identifier holds control or invisible characters";
        return null;
    }

    /// <summary>
    /// Kept apart from BadIdentifier because keys have a length limit of their own in the options.
    /// </summary>
    private string? BadKey(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return "missing key";
        if (key.Length > _options.MaxKeyLength)
            return $"key over {_options.MaxKeyLength} characters";
        if (NameRules.HasHiddenCharacters(key))
            return "key holds control or invisible characters";
        return null;
    }

    /// <summary>
    /// Shared by both leaderboard calls; the start position is checked by the one that has it. The
    /// count must lie from 1 to the configured maximum, and 0 is refused.
    /// </summary>
    private string? BadBoardRequest(string statistic, int maxCount)
    {
        if (BadIdentifier(statistic) is { } why)
            return "statistic: " + why;
        if (maxCount < 1 || maxCount > _options.MaxLeaderboardRows)
            return $"row count must be 1 to {_options.MaxLeaderboardRows}";
        return null;
    }

    /// <summary>
    /// Codes are stored in capitals, so "kr" and "KR" count as one region; the invariant rules keep
    /// the server's culture from changing the letters, as Turkish would with "i".
    /// </summary>
    private static string? NormaliseCountry(string? country) =>
        country is not null && CountryCode().IsMatch(country) ? country.ToUpperInvariant() : null;
}
