using Engine.Platform;

namespace Engine;

/// <summary>
/// The device's store: every page request and toast is recorded with the game service and logged; pages open in
/// the browser only when asked (GOLF_OPEN_URLS=1, see <see cref="Application.OpenUrl"/>); toasts show at the bottom
/// of the screen. GOLF_STORE_URL sets the store's address.
/// </summary>
public sealed class StorePages : IStorePages
{
    private readonly Func<ServiceClient?> _client;
    private readonly string _base;

    internal StorePages(Func<ServiceClient?> client)
    {
        _client = client;
        var env = Environment.GetEnvironmentVariable("GOLF_STORE_URL");
        _base = (string.IsNullOrWhiteSpace(env) ? "https://store.invalid/" : env.Trim()).TrimEnd('/') + "/";
    }

    public void OpenAppPage(string appId) => Open("app_page", appId, "app/");

    public void OpenDeveloperPage(string developer) => Open("developer_page", developer, "developer/");

    public void ShowToast(string text)
    {
        Log.Info($"Toast: {text}");
        Record("toast", text);
        PlatformOverlays.ShowToast(text, 3.5);
    }

    private void Open(string kind, string target, string path)
    {
        Record(kind, target);
        Application.OpenUrl(_base + path + Uri.EscapeDataString(target ?? ""));
    }

    private void Record(string kind, string target)
    {
        var c = _client();
        if (c != null && c.IsSignedIn && !string.IsNullOrEmpty(target)) c.RecordStoreAction(kind, target.Length > 200 ? target[..200] : target);
    }
}
