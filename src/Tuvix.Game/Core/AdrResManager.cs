using System.Text;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using EngineDebug = Tuvix.Engine.Core.Debug;

namespace Tuvix.Core;

/// <summary>
/// Loads assets one at a time in request order, merges concurrent requests for one key, and keeps
/// loaded assets in a reference-counted cache. Every requester is called with the asset, or with
/// null when loading failed.
/// </summary>
public static class AdrResManager
{
    // Held by the world: a new world starts from these values. Loads in flight are dropped with
    // the world, so their completions never come; the cached assets are released.
    private sealed class State : IDisposable
    {
        public Dictionary<string, AdrResInfo> mDicCache = new();
        public AdrLoadType mAdrLoadType = AdrLoadType.None;
        public List<string> mListWait = new();
        public Dictionary<string, List<Action<object?>>> mDicLoadedCallBack = new();
        public StringBuilder mStbSceneKey = new();
        public Action<string>? mSceneCallBack;
        public string? mSceneInstance;

        public void Dispose()
        {
            foreach (var info in mDicCache.Values)
                info.Handle?.Release();
        }
    }

    private static State S => WorldState.Current.Get<State>();

    public static Dictionary<string, AdrResInfo> mDicCache { get => S.mDicCache; set => S.mDicCache = value; }
    public static AdrLoadType mAdrLoadType { get => S.mAdrLoadType; set => S.mAdrLoadType = value; }
    public static List<string> mListWait { get => S.mListWait; set => S.mListWait = value; }
    public static Dictionary<string, List<Action<object?>>> mDicLoadedCallBack { get => S.mDicLoadedCallBack; set => S.mDicLoadedCallBack = value; }

    public static StringBuilder mStbSceneKey { get => S.mStbSceneKey; set => S.mStbSceneKey = value; }
    public static Action<string>? mSceneCallBack { get => S.mSceneCallBack; set => S.mSceneCallBack = value; }
    public static string? mSceneInstance { get => S.mSceneInstance; set => S.mSceneInstance = value; }

    public static void LoadAssetAsync(string key, Action<object?> callback)
    {
        if (mDicCache.TryGetValue(key, out var cached))
        {
            cached.ResCount++;
            Invoke(key, callback, cached.Handle?.Result);
            return;
        }
        if (!mListWait.Contains(key))
            mListWait.Add(key);
        if (!mDicLoadedCallBack.TryGetValue(key, out var callbacks))
            mDicLoadedCallBack[key] = callbacks = new List<Action<object?>>();
        callbacks.Add(callback);
        if (mAdrLoadType == AdrLoadType.None)
            Func_LoadAsync(key);
    }

    public static void Release(string key)
    {
        if (!mDicCache.TryGetValue(key, out var info))
            return;
        info.ResCount--;
        EngineDebug.LogWarning(string.Format("资源:{0}，剩余引用：{1}", key, info.ResCount));
        if (info.ResCount > 0)
            return;
        EngineDebug.LogWarning("资源:" + key + "，卸载！");
        info.Handle?.Release();
        mDicCache.Remove(key);
    }

    /// <summary>
    /// Loads the scene registered under the key, replacing the loaded scenes, starting on the next
    /// frame; once it is built the callback receives its name. A second call before that replaces
    /// the key and the callback.
    /// </summary>
    public static string LoadAsyncScene(string key, Action<string> callback)
    {
        mStbSceneKey.Clear().Append(key);
        mSceneCallBack = callback;
        EngineLoop.Post(StartSceneLoad);
        return key;
    }

    private static void StartSceneLoad()
    {
        var sceneKey = mStbSceneKey.ToString();
        if (sceneKey.Length == 0)
            return; // already started by an earlier post of the same request
        mStbSceneKey.Clear();
        if (!SceneManager.IsRegistered(sceneKey))
        {
            EngineDebug.LogError(string.Format("Can't Load Scene,Please check key {0} ", sceneKey));
            return;
        }
        void Loaded(string previous, string loaded)
        {
            SceneManager.ActiveSceneChanged -= Loaded;
            mSceneInstance = loaded;
            mSceneCallBack?.Invoke(loaded);
        }
        SceneManager.ActiveSceneChanged += Loaded;
        SceneManager.LoadScene(sceneKey);
    }

    private static void Func_LoadAsync(string key)
    {
        mAdrLoadType = AdrLoadType.Loading;
        AssetRequest request;
        try
        {
            request = AssetCatalog.LoadAsync(key);
        }
        catch (InvalidKeyException ex)
        {
            EngineDebug.LogError("Invalid Addressable Key: " + key + ". Error: " + ex.Message);
            HandleLoadError(key);
            return;
        }
        request.Completed += OnComplete;
    }

    private static void OnComplete(AssetRequest handle)
    {
        if (mListWait.Count == 0 || mListWait[0] != handle.Key)
        {
            // Not the load this manager is waiting for (state was reset meanwhile).
            handle.Release();
            return;
        }
        var key = mListWait[0];
        if (handle.Status == AssetStatus.Succeeded && handle.Result is not null)
        {
            mListWait.RemoveAt(0);
            var info = new AdrResInfo { Handle = handle };
            if (mDicLoadedCallBack.Remove(key, out var callbacks) && callbacks.Count > 0)
            {
                info.ResCount = callbacks.Count;
                mDicCache[key] = info;
                foreach (var callback in callbacks)
                    Invoke(key, callback, handle.Result);
            }
            else
            {
                // Nobody waits for it any more: nothing would ever release it.
                handle.Release();
            }
            mAdrLoadType = AdrLoadType.None;
            if (mListWait.Count > 0)
                Func_LoadAsync(mListWait[0]);
            return;
        }
        if (handle.Status == AssetStatus.Succeeded)
            EngineDebug.LogError("Can't find " + key + " ResObj, Please check the address");
        else
            EngineDebug.LogError(string.Format("Failed to load {0}. Status: {1}", key, handle.Status));
        handle.Release();
        HandleLoadError(key);
    }

    private static void HandleLoadError(string key)
    {
        mListWait.Remove(key);
        if (mDicLoadedCallBack.Remove(key, out var callbacks))
        {
            foreach (var callback in callbacks)
                Invoke(key, callback, null);
        }
        mAdrLoadType = AdrLoadType.None;
        if (mListWait.Count > 0)
            Func_LoadAsync(mListWait[0]);
    }

    // A requester that throws must not stop the queue.
    private static void Invoke(string key, Action<object?> callback, object? asset)
    {
        try
        {
            callback(asset);
        }
        catch (Exception ex)
        {
            EngineDebug.LogError($"Asset callback for {key} failed: {ex}");
        }
    }
}
