using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The game-services identity the server reports (<see cref="LinkedAccountInfoResponse"/>): one
/// that belongs to no account is linked to this one at once; one linked to another account is a
/// conflict handed to the main screen (overwrite, switch or cancel). The platform's sign-in is
/// absent here, so an attempt is only logged. Game thread only.
/// </summary>
public sealed class SocialManager : Singleton<SocialManager>
{
    /// <summary>Given the report and whether the sign-in that led to it was silent.</summary>
    public Action<LinkedAccountInfoResponse, bool>? onConflict;

    public bool isSilentAttempt;

    public LinkedAccountInfoResponse? lastAccountInfoResponse;

    public void Init(Action<LinkedAccountInfoResponse, bool>? conflict)
    {
        onConflict = conflict;
        ConnectionHandler.Get().RegisterResponseCallback<LinkedAccountInfoResponse>(OnLinkedAccountInfo, this);
    }

    public void AuthenticateSocial(bool silent, bool signOut)
    {
        Log.Info($"### AuthenticateSocial(silent:{silent}, signOut:{signOut})");
        isSilentAttempt = silent;
        GameServicesAccount.Current.SignIn(silent, result =>
        {
            if (result is { } signedIn) SendGPGLinkedAccountInfoRequest(signedIn.AuthCode, signedIn.PlayerId);
        });
    }

    public void SignOut() { }

    public bool Authenticated => GameServicesAccount.Current.IsSignedIn;

    /// <summary>Tells the server of a game-services sign-in; its report comes back as a push.</summary>
    public void SendGPGLinkedAccountInfoRequest(string authCode, string gpgsId) =>
        ConnectionHandler.Get().SendNotification(new GpgLinkedAccountInfoRequest { AuthCode = authCode ?? "", GpgsId = gpgsId ?? "" });

    public void OnLinkedAccountInfo(LinkedAccountInfoResponse report)
    {
        ArgumentNullException.ThrowIfNull(report);
        Log.Info("### OnLinkedAccountInfo");
        if (lastAccountInfoResponse is { } previous && previous.AuthId == report.AuthId && previous.SocialId == report.SocialId) return;
        lastAccountInfoResponse = report;
        if (string.IsNullOrEmpty(report.SocialId)) return;
        Log.Info("### LINKED ACCOUNT REPLY");
        if (string.IsNullOrEmpty(report.AuthId))
        {
            Log.Info("### Connect social!");
            DoConnectSocial();
        }
        else if (report.AuthId == Settings.GetString(Constants.AUTH_ID))
        {
            // already linked to this account
        }
        else
        {
            Log.Info("### Conflict!");
            onConflict?.Invoke(report, isSilentAttempt);
        }
    }

    /// <summary>Links the last reported identity to this account (also the conflict popup's overwrite).</summary>
    public void DoConnectSocial()
    {
        Log.Info("### DoConnectSocial");
        LinkedAccountInfoResponse report = lastAccountInfoResponse ?? new LinkedAccountInfoResponse();
        ConnectionHandler.Get().SendRequest<AccountLinkResponse>(new AccountLinkRequest
        {
            SocialId = report.SocialId,
            Signature = report.Signature,
            AuthId = Settings.GetString(Constants.AUTH_ID),
        }, _ => Log.Info("### LINKED ACCOUNT REPLY"));
    }

    public override void Dispose()
    {
        if (ConnectionHandler.instance is { } handler) handler.UnregisterAllCallbacks(this);
        base.Dispose();
    }
}
