using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Game.Framework;
using TetherArena.Engine.Storage;

namespace Game.Memory;

/// <summary>
/// A saved record: stored in the host's key-value storage under its class name, as the
/// enciphered JSON of its public fields (in declaration order).
/// </summary>
/// <remarks>
/// <see cref="LoadMemory"/>, in order: read and decipher the stored text, or (no entry, or an
/// entry that does not decipher or parse) make a first-run record with <see cref="InitMemory"/>
/// and store it at once; then <see cref="AfterLoad"/>. A damaged entry is kept under
/// "&lt;class&gt;.damaged-&lt;time&gt;" and logged as an error, so a bad save never silently
/// replaces the player's data. Members that a stored record lacks take their first-run values.
/// </remarks>
public abstract class AbstractMemory<T> where T : AbstractMemory<T>, new()
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        // The log shows names as written, Chinese included.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>Fills a new record with first-run defaults.</summary>
    public abstract void InitMemory();

    /// <summary>Writes the record to storage, and the storage to disk, now.</summary>
    public virtual void SaveMemory()
    {
        var json = ToJson();
        Runtime.Log.Info(json);
        var storage = Runtime.Host.Storage;
        storage.Set(typeof(T).Name, DESEncrypt.Encrypt(json));
        storage.Save();
    }

    /// <summary>Runs after every load, whether the record was read from storage or freshly made.</summary>
    protected abstract void AfterLoad();

    /// <summary>
    /// The first-run values written straight into the fields, announcing nothing. They fill the
    /// members a stored record lacks (an older save, a hand-edited one).
    /// </summary>
    protected abstract void SetDefaultFields();

    /// <summary>The record's JSON text, as stored before enciphering.</summary>
    public string ToJson() => JsonSerializer.Serialize((T)this, Json);

    /// <summary>The loaded or freshly made record.</summary>
    public static T LoadMemory()
    {
        var key = typeof(T).Name;
        var storage = Runtime.Host.Storage;
        T? memory = null;
        if (storage.HasKey(key))
        {
            Runtime.Log.Info("存档存在");
            var stored = storage.Get(key)!;
            try
            {
                var json = DESEncrypt.DecryptRecord(stored);
                Runtime.Log.Info(json);
                memory = FromJson(json);
            }
            catch (Exception e) when (e is FormatException or CryptographicException or JsonException or InvalidOperationException or DecoderFallbackException)
            {
                var stamp = key + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
                var backup = stamp;
                // Two damaged loads in one millisecond must not let the second backup replace the first.
                for (var n = 2; storage.HasKey(backup); n++)
                {
                    backup = stamp + "-" + n;
                }
                storage.Set(backup, stored);
                Runtime.Log.Error($"The saved record \"{key}\" could not be read ({e.Message}); it was kept as \"{backup}\" and a new record is started.");
            }
        }
        else
        {
            Runtime.Log.Info("存档不存在");
        }
        if (memory == null)
        {
            memory = new T();
            memory.InitMemory();
            memory.SaveMemory();
        }
        memory.AfterLoad();
        return memory;
    }

    /// <summary>A record from its JSON text, by member name; absent or null members take their first-run values, null list entries are dropped.</summary>
    /// <exception cref="JsonException">The text is not a JSON object, or a member has the wrong type.</exception>
    internal static T FromJson(string json)
    {
        if (StrictJson.Parse(json) is not JsonObject stored)
        {
            throw new JsonException("The record is not a JSON object.");
        }
        var defaults = new T();
        defaults.SetDefaultFields();
        var merged = JsonSerializer.SerializeToNode(defaults, Json)!.AsObject();
        foreach (var (name, value) in stored)
        {
            if (value == null || !merged.ContainsKey(name))
            {
                continue;
            }
            var copy = value.DeepClone();
            if (copy is JsonArray array)
            {
                // A list never hands the game a null entry.
                for (var i = array.Count - 1; i >= 0; i--)
                {
                    if (array[i] == null)
                    {
                        array.RemoveAt(i);
                    }
                }
            }
            merged[name] = copy;
        }
        return merged.Deserialize<T>(Json) ?? throw new JsonException("The record is null.");
    }
}
