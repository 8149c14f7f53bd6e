// Callback types through which native login, payment, store and review results reach the scripts.
namespace Plume.Host;

public delegate void CommonResultListenerCallBack(string message);
public delegate void PayResultListenerCallBack(string message);
public delegate void TokenResultListenerCallBack(string message);
public delegate void TapAccessTokenListenerCallBack(string message);
public delegate void TapOpenReviewListenerCallBack(string message);
