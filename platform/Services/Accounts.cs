/*
 * Describes three sign-in providers (social network, game services, Apple) and implements them
 * together in LocalAccounts, using names held on this machine. Requests are logged, then answered
 * by callback through the dispatcher or the sign-in dialog, with the Behaviour mode deciding
 * whether they fail. Social login needs a completed Init, and server access needs a successful
 * Authenticate. Apple answers take one more step: they wait in a queue until Update is called, so
 * the host has to keep calling it.
 */
using Newtonsoft.Json.Linq;

namespace Dornak.Platform.Services;

/// <summary>
/// LocalAccounts fills just one of the three: Cancelled when the dialog gave no name, Error on
/// failure, AccessToken on success.
/// </summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken);

/// <summary>The social network's SDK: initialisation, advertiser switches, activation, login and its token.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    string? AccessToken { get; }
    void Init(Action onInitialized);
    void SetAdvertiserTrackingEnabled(bool on);
    void SetAdvertiserIdCollectionEnabled(bool on);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    void LogOut();
}

public enum SignInStatus { Success, Canceled, InternalError }

/// <summary>The platform's game services: sign-in and the server auth code.</summary>
public interface IGameServices
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<SignInStatus> callback);
    void RequestServerSideAccess(bool forceRefreshToken, Action<string?> callback);
}

public enum AppleCredentialState { Authorized, Revoked, NotFound, Transferred }

public sealed record AppleCredential(string UserId, byte[] IdentityToken, byte[]? AuthorizationCode);

public sealed record AppleError(int Code, string LocalizedDescription, string LocalizedFailureReason);

/// <summary>The sign-in-with-Apple plugin. Callbacks are delivered by <see cref="Update"/> on the main thread.</summary>
public interface IAppleSignIn
{
    bool IsCurrentPlatformSupported { get; }
    void GetCredentialState(string userId, Action<AppleCredentialState> success, Action<AppleError> error);
    void QuickLogin(string nonce, Action<AppleCredential> success, Action<AppleError> error);
    void LoginWithAppleId(int options, string nonce, Action<AppleCredential> success, Action<AppleError> error);
    void Update();
}

/// <summary>
/// The three account providers on this machine, all answering through the local accounts of the
/// cloud stand-in; social and Apple logins show the sign-in dialog where the real ones show theirs.
/// </summary>
public sealed class LocalAccounts : ISocialSdk, IGameServices, IAppleSignIn
{
    private readonly ServiceLog _log;
    private readonly ServiceDispatcher _dispatch;
    /// <summary>
    /// Called for each question instead of once at construction, so the dialogs current at that
    /// moment are used.
    /// </summary>
    private readonly Func<IServiceDialogs> _dialogs;
    private readonly LocalCloudBackend _cloud;
    /// <summary>
    /// Filled by dispatched background work and emptied by Update, so access goes through a lock on
    /// the queue itself.
    /// </summary>
    private readonly Queue<Action> _appleCallbacks = new();
    /// <summary>
    /// Keyed by the account name, which doubles as the Apple user id. Ids missing here are reported
    /// as NotFound.
    /// </summary>
    private readonly Dictionary<string, AppleCredentialState> _appleStates = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Authenticate succeeds; a later failed attempt leaves the earlier account signed
    /// in.
    /// </summary>
    private string? _gameServicesAccount;

    public LocalAccounts(ServiceLog log, ServiceDispatcher dispatch, Func<IServiceDialogs> dialogs, LocalCloudBackend cloud, string machineAccount)
    {
        _log = log;
        _dispatch = dispatch;
        _dialogs = dialogs;
        _cloud = cloud;
        MachineAccount = machineAccount;
    }

    public StandInBehaviour Behaviour { get; } = new();
    /// <summary>The account the platform's game services sign in with, without asking.</summary>
    public string MachineAccount { get; set; }
    public bool AppleSupported { get; set; } = true;
    /// <summary>Whether the platform's game services exist on this device (Android); elsewhere their sign-in fails.</summary>
    public bool GameServicesAvailable { get; set; } = true;

    // ---- social -------------------------------------------------------------------------------

    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Derived from the token, so the two cannot disagree and LogOut only has to clear one value.
    /// </summary>
    public bool IsLoggedIn => AccessToken is not null;
    public string? AccessToken { get; private set; }

    public void Init(Action onInitialized)
    {
        _log.Write("social", "init");
        _dispatch.Later(Behaviour, background: false, () =>
        {
            // The callback runs even in Fail mode, so callers must check IsInitialized and not
            // take the callback as success.
            IsInitialized = Behaviour.Mode != StandInMode.Fail;
            onInitialized();
        });
    }

    public void SetAdvertiserTrackingEnabled(bool on) => _log.Write("social", "advertiser_tracking", new JObject { ["value"] = on });
    public void SetAdvertiserIdCollectionEnabled(bool on) => _log.Write("social", "advertiser_id_collection", new JObject { ["value"] = on });
    public void ActivateApp() => _log.Write("social", "activate_app");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        _log.Write("social", "login", new JObject { ["permissions"] = new JArray(permissions) });
        if (!IsInitialized)
        {
            // Even this early refusal goes through the dispatcher, like the other delayed answers.
            _dispatch.Later(Behaviour, false, () => callback(new SocialLoginResult(false, "not initialized", null)));
            return;
        }
        AskAccount("Social network", name =>
        {
            // Tested before the name, so closing the dialog in Fail mode reports the failure, not
            // a cancellation.
            if (Behaviour.Mode == StandInMode.Fail) { callback(new SocialLoginResult(false, Behaviour.FailureMessage, null)); return; }
            if (name is null) { callback(new SocialLoginResult(true, null, null)); return; }
            AccessToken = "local:" + name;
            callback(new SocialLoginResult(false, null, AccessToken));
        });
    }

    public void LogOut()
    {
        AccessToken = null;
        _log.Write("social", "logout");
    }

    private void AskAccount(string provider, Action<string?> done)
    {
        // The dialog does not pass through the dispatcher, so this mode is handled here: no dialog
        // opens and done never runs.
        if (Behaviour.Mode == StandInMode.NeverAnswer) return;
        _dialogs().SignIn(new SignInQuestion(provider, _cloud.AccountNames()), name =>
        {
            // A blank name counts as cancelling: "  " becomes null, while " player1 " becomes
            // "player1".
            var clean = name?.Trim();
            done(string.IsNullOrEmpty(clean) ? null : clean);
        });
    }

    // ---- game services -------------------------------------------------------------------------------

    public bool IsAuthenticated => _gameServicesAccount is not null;

    public void Authenticate(Action<SignInStatus> callback)
    {
        _log.Write("gameservices", "authenticate");
        _dispatch.Later(Behaviour, false, () =>
        {
            // Mode and availability are read when the answer is delivered, so a change made after
            // the request still counts.
            if (Behaviour.Mode == StandInMode.Fail || !GameServicesAvailable) { callback(SignInStatus.InternalError); return; }
            // Copied at sign-in: changing MachineAccount later has no effect until the next
            // Authenticate.
            _gameServicesAccount = MachineAccount;
            callback(SignInStatus.Success);
        });
    }

    /// <summary>
    /// The answer is null without a signed-in account or in Fail mode. forceRefreshToken does not
    /// alter the result.
    /// </summary>
    public void RequestServerSideAccess(bool forceRefreshToken, Action<string?> callback)
    {
        _log.Write("gameservices", "server_side_access");
        _dispatch.Later(Behaviour, false, () => callback(_gameServicesAccount is null || Behaviour.Mode == StandInMode.Fail ? null : "local:" + _gameServicesAccount));
    }

    // ---- apple -------------------------------------------------------------------------------

    public bool IsCurrentPlatformSupported => AppleSupported;

    /// <summary>
    /// Two hops: the dispatcher applies Behaviour and then only enqueues; the action itself runs
    /// inside Update, on its caller's thread.
    /// </summary>
    private void QueueApple(Action a) => _dispatch.Later(Behaviour, background: true, () => { lock (_appleCallbacks) _appleCallbacks.Enqueue(a); });

    public void Update()
    {
        while (true)
        {
            Action? next;
            // The lock covers only the dequeue, so callbacks run without holding it and cannot
            // block an enqueue. Actions that arrive while draining run in this same call.
            lock (_appleCallbacks) next = _appleCallbacks.Count > 0 ? _appleCallbacks.Dequeue() : null;
            if (next is null) return;
            next();
        }
    }

    public void GetCredentialState(string userId, Action<AppleCredentialState> success, Action<AppleError> error)
    {
        _log.Write("apple", "credential_state");
        QueueApple(() =>
        {
            if (Behaviour.Mode == StandInMode.Fail) error(new AppleError(1000, Behaviour.FailureMessage, "stand-in"));
            else success(_appleStates.TryGetValue(userId, out var s) ? s : AppleCredentialState.NotFound);
        });
    }

    public void QuickLogin(string nonce, Action<AppleCredential> success, Action<AppleError> error)
    {
        _log.Write("apple", "quick_login");
        QueueApple(() =>
        {
            // With no match FirstOrDefault yields a default pair whose Key is null, which the next
            // line treats as no credentials. Revoked ids are passed over.
            var known = _appleStates.FirstOrDefault(p => p.Value == AppleCredentialState.Authorized).Key;
            if (known is null || Behaviour.Mode == StandInMode.Fail) error(new AppleError(1001, "No credentials available", "quick login"));
            else success(Credential(known));
        });
    }

    public void LoginWithAppleId(int options, string nonce, Action<AppleCredential> success, Action<AppleError> error)
    {
        _log.Write("apple", "login", new JObject { ["options"] = options });
        // The dialog comes first and only its answer is queued, so success and error are both
        // still delivered by Update.
        AskAccount("Apple", name => QueueApple(() =>
        {
            // Unlike the social login, cancelling is tested before Fail mode, so a closed dialog
            // reports 1001 in either case.
            if (name is null) { error(new AppleError(1001, "The user canceled", "cancelled")); return; }
            if (Behaviour.Mode == StandInMode.Fail) { error(new AppleError(1000, Behaviour.FailureMessage, "stand-in")); return; }
            // Signing in again also turns a revoked id back to Authorized.
            _appleStates[name] = AppleCredentialState.Authorized;
            success(Credential(name));
        }));
    }

    /// <summary>
    /// For "player1" the user id is the name itself, the identity token is the UTF-8 bytes of
    /// "local:player1" and the authorization code those of "code-player1".
    /// </summary>
    private static AppleCredential Credential(string name) =>
        new(name, System.Text.Encoding.UTF8.GetBytes("local:" + name), System.Text.Encoding.UTF8.GetBytes("code-" + name));

    /// <summary>
    /// Takes effect at once, without the queue, and also records ids that never signed in;
    /// GetCredentialState then answers Revoked instead of NotFound.
    /// </summary>
    public void RevokeApple(string userId) => _appleStates[userId] = AppleCredentialState.Revoked;
}
