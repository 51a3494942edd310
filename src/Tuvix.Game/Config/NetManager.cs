using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tuvix.Engine.Net;
using Tuvix.Engine.Scene;

namespace Tuvix.Config;

/// <summary>POST requests to the maker's two hosts. A POST to an address already in flight ends at once without callbacks.</summary>
public sealed class NetManager : Behaviour
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public NetManager? instance;
        public List<string> requestList = new();
    }

    private static State S => WorldState.Current.Get<State>();

    public const string ServerTimePath = "/common/common/time";
    public const string ShareInfoPath = "/common/share/info";
    public const string ShareHitPath = "/common/share/hit";
    public const string IpGeographicPath = "/common/is/ip-geographic-info";

    public static NetManager? instance { get => S.instance; set => S.instance = value; }

    /// <summary>Addresses whose POST is in flight.</summary>
    public static List<string> requestList => S.requestList;

    /// <summary>Base address of the game host.</summary>
    public string Domain = GameHostBase;

    /// <summary>Base address of the data host.</summary>
    public string Domain_Ipv4 = BuildSettings.Current.dataHost;

    /// <summary>The game host of the build settings, without a trailing '/'; empty when not set.</summary>
    public static string GameHostBase => BuildSettings.Current.gameHost;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void RegsiterPubSub()
    {
    }

    /// <summary>POSTs the form fields (in order) as "application/x-www-form-urlencoded".</summary>
    public IEnumerator WebRequestPost(string address, Dictionary<string, string>? fields, Action<string>? success, Action<string>? fail = null)
    {
        if (requestList.Contains(address))
            yield break;
        requestList.Add(address);
        if (!IsRemoteAddress(address))
        {
            // No base address in this build (or not an http address): fail without touching the network.
            requestList.Remove(address);
            fail?.Invoke(string.Empty);
            yield break;
        }

        // The address is freed when the answer arrives, even if this routine was stopped meanwhile.
        var request = Http.PostForm(address, fields ?? new Dictionary<string, string>(), Http.FormContentType,
            onDone: _ => requestList.Remove(address));
        while (!request.IsDone)
            yield return null;

        if (request.Succeeded)
            success?.Invoke(request.Text);
        else
            fail?.Invoke(request.Text);
    }

    public IEnumerator RequestServerTime(Action<string>? success, Action<string>? fail)
    {
        yield return WebRequestPost(Domain + ServerTimePath, null, success, fail);
    }

    public void RequestShareInfo(string open_id, Action<string>? success)
    {
        StartCoroutine(WebRequestPost(Domain + ShareInfoPath, new Dictionary<string, string>
        {
            ["app_name"] = GlobalConfig.AppID,
            ["open_id"] = open_id,
            ["share_id"] = open_id,
        }, success));
    }

    public void RequestShareHit(string open_id, string share_id, string hit_open_id, Action<string>? success)
    {
        StartCoroutine(WebRequestPost(Domain + ShareHitPath, new Dictionary<string, string>
        {
            ["app_name"] = GlobalConfig.AppID,
            ["open_id"] = open_id,
            ["share_id"] = share_id,
            ["hit_open_id"] = hit_open_id,
            ["expire_time"] = "2592000",
        }, success));
    }

    public void RequestIpGeographic(Action<string>? success)
    {
        StartCoroutine(WebRequestPost(Domain_Ipv4 + IpGeographicPath, new Dictionary<string, string>
        {
            ["app_name"] = GlobalConfig.AppID,
            ["channel"] = GlobalConfig.Channel.ToString(),
            ["version"] = GlobalConfig.AppVersion,
        }, success));
    }

    /// <summary>Maps the member "data" of an answer onto a new <typeparamref name="T"/>; throws for an answer that has none.</summary>
    public static T JsonToObject<T>(string text)
    {
        var root = JsonNode.Parse(text) ?? throw new JsonException("The answer is null.");
        var data = root["data"] ?? throw new JsonException("The answer has no member \"data\".");
        return data.Deserialize<T>(BMSConfigData.JsonOptions) ?? throw new JsonException("\"data\" is null.");
    }

    private static bool IsRemoteAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
