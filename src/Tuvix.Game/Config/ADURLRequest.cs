namespace Tuvix.Config;

/// <summary>Address of the remote-settings request.</summary>
public sealed class ADURLRequest
{
    public const string Path = "/common/config/info?app_name={0}&version={1}";

    public string appName;
    public string version;
    /// <summary>Format text: game host base + <see cref="Path"/>; empty when the build has no game host.</summary>
    public string url;

    public ADURLRequest(string name, string version)
    {
        appName = name;
        this.version = version;
        var host = NetManager.GameHostBase;
        // The host is a setting, not format text: its braces are kept as written.
        url = host.Length == 0 ? string.Empty : host.Replace("{", "{{").Replace("}", "}}") + Path;
    }

    /// <summary>The address with both values escaped as URI data; empty when there is no game host.</summary>
    public string ToURLString() =>
        url.Length == 0 ? string.Empty : string.Format(url, Uri.EscapeDataString(appName ?? string.Empty), Uri.EscapeDataString(version ?? string.Empty));
}
