// The store's SDK as the store manager calls it: asynchronous login, stored token, review and update pages.
namespace Plume.Host;

/// <summary>An error of the store SDK, with its code (80002: the player cancelled).</summary>
public sealed class TapSdkException(int code, string message) : Exception(message)
{
    public int Code { get; } = code;
}

public interface ITapSdk
{
    void InitLogin(string clientId);
    /// <summary>The access token as JSON text; fails with <see cref="TapSdkException"/>.</summary>
    Task<string> LoginAsync();
    /// <summary>The stored access token as JSON text, or null when nobody is logged in.</summary>
    Task<string?> GetStoredTokenAsync();
    /// <summary>Whether the review page of the game opened.</summary>
    Task<bool> OpenReviewAsync(string appId);
    void OpenUpdateView(string appId);
}
