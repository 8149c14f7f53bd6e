// The store's account and review: login, stored-login check, review and update pages. SDK requests are awaited on
// the main thread, so the script callbacks run there.
using Plume.Engine;

namespace Plume.Host;

public class TapManager : MonoSingleton<TapManager>
{
    const int Cancelled = 80002;

    public TapAccessTokenListenerCallBack? mTapAccessTokenListenerCallBack;
    public TapOpenReviewListenerCallBack? mTapOpenReviewListenerCallBack;
    /// <summary>Buttons of the store's sample screen; nothing here uses them.</summary>
    public Button? btnInit, btnLogin;

    static ITapSdk Sdk => PlatformSdks.Tap;

    public void InitClient(string cliendID) => Sdk.InitLogin(cliendID);

    public void SetTokenResultListenerCallBack(TapAccessTokenListenerCallBack? callback) => mTapAccessTokenListenerCallBack = callback;
    public void SetTapOpenReviewListenerCallBack(TapOpenReviewListenerCallBack? callback) => mTapOpenReviewListenerCallBack = callback;

    public void Login() => OnMainThread(Sdk.LoginAsync(), t =>
    {
        if (t.IsCompletedSuccessfully)
        {
            Log.Info("TapTap 登录成功 accessToken: " + t.Result);
            mTapAccessTokenListenerCallBack?.Invoke(t.Result);
            return;
        }
        if (t.Exception?.InnerException is not TapSdkException e) return;
        Log.Info(string.Format("encounter exception:{0} message:{1}", e.Code, e.Message));
        mTapAccessTokenListenerCallBack?.Invoke(e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (e.Code == Cancelled) Log.Info("登录取消");
    });

    public void CheckLogin() => OnMainThread(Sdk.GetStoredTokenAsync(), t =>
    {
        if (t.IsCompletedSuccessfully && t.Result != null)
        {
            Log.Info("已登录");
            mTapAccessTokenListenerCallBack?.Invoke(t.Result);
            return;
        }
        Log.Info("当前未登录");
        Login();
    });

    public void OpenReview(string appID) => OnMainThread(Sdk.OpenReviewAsync(appID), t =>
        mTapOpenReviewListenerCallBack?.Invoke(t.IsCompletedSuccessfully && t.Result ? "success" : "fail"));

    public void OpenUpdateView(string appID) => Sdk.OpenUpdateView(appID);

    // The continuation is queued for the main thread even when the task has already finished, so a callback never
    // runs inside the call that started it.
    static void OnMainThread<T>(Task<T> task, Action<Task<T>> then)
    {
        var main = Engine.Engine.Require().MainThread;
        task.ContinueWith(t => main.Post(() => then(t)), System.Threading.Tasks.TaskScheduler.Default);
    }
}
