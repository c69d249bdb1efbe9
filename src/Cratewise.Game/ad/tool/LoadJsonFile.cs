using System.Text.Json;
using System.Text.Json.Nodes;
using Cratewise.Engine.Diagnostics;
using Cratewise.Engine.Json;
using Cratewise.Engine.Routines;
using Cratewise.Engine.Scenes;
using Cratewise.Engine.Storage;

namespace Ad.Tool;

/// <summary>
/// Reads the ad ID configuration ("AdIDText/NAME.json" in the package data) and answers lookups by top-level
/// key. The parsed document lives for the whole run; a successful read replaces it, a failed one keeps it.
/// </summary>
public class LoadJsonFile : SingletonMono<LoadJsonFile>
{
    private JsonNode? jsonData;

    /// <summary>
    /// Starts reading the configuration <paramref name="fileName"/>; <paramref name="action"/> runs once the new
    /// document is in place, never when the read fails. A read or parse failure is told to
    /// <paramref name="onError"/> when one is given.
    /// </summary>
    public void InitJson(string fileName, Action action, Action<string>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var path = Application.PackageDataPath + "/AdIDText/" + fileName + ".json";
        StartRoutine(GetJsonStr(path, action, onError));
    }

    /// <summary>The value at <paramref name="key"/> as text: a JSON string without its quotes, anything else as JSON.</summary>
    public string GetStrByKey(string key)
    {
        var node = Lookup(key);
        return node is JsonValue value && value.TryGetValue<string>(out var text) ? text : node.ToJsonString();
    }

    /// <summary>The value at <paramref name="key"/> mapped onto a new <typeparamref name="T"/>.</summary>
    public T GetObjectByKey<T>(string key) => Map<T>(key);

    /// <summary>The value at <paramref name="key"/> mapped onto an array of <typeparamref name="T"/>.</summary>
    public T[] GetObjectsByKey<T>(string key) => Map<T[]>(key);

    /// <summary>The value at <paramref name="key"/> mapped onto an array of arrays of <typeparamref name="T"/>: the rows of an ad kind, in file order.</summary>
    public T[][] GetObjectsByKeys<T>(string key) => Map<T[][]>(key);

    /// <summary>Creation hook: registers the instance and keeps its object across scene loads.</summary>
    protected override void Awake()
    {
        base.Awake();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    private IEnumerator<Wait?> GetJsonStr(string path, Action action, Action<string>? onError)
    {
        var request = FileRequest.Get(path);
        yield return Wait.For(request);
        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Info(request.Error);
            onError?.Invoke(request.Error);
            yield break;
        }

        var text = request.Text;
        JsonNode? parsed;
        try
        {
            parsed = JsonText.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error("广告配置无法读取：" + path + "（" + e.Message + "）");
            onError?.Invoke(e.Message);
            yield break;
        }

        if (parsed is not JsonObject)
        {
            Log.Error("广告配置无法读取：" + path + "（不是一个 JSON 对象）");
            onError?.Invoke("not a JSON object");
            yield break;
        }

        jsonData = parsed;
        Log.Info("json内容：" + text);
        action();
    }

    private JsonNode Lookup(string key)
    {
        if (jsonData is null)
        {
            throw new InvalidOperationException("the ad ID configuration has not been read");
        }

        return jsonData[key] ?? throw new KeyNotFoundException("the ad ID configuration has no value at \"" + key + "\"");
    }

    private T Map<T>(string key)
    {
        var node = Lookup(key);
        return GameRecords.FromJson<T>(node.ToJsonString())
            ?? throw new JsonException("the value at \"" + key + "\" cannot be read as " + typeof(T).Name);
    }
}
