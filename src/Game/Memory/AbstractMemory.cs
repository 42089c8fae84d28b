using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Game.Framework;
using TetherArena.Engine.Storage;

namespace Game.Memory;

/// <summary>
/// A saved record: stored in the host's key-value storage under its class name, as the
/// enciphered JSON of its public fields (in declaration order).
/// </summary>
/// <remarks>
/// <see cref="LoadMemory"/>, in order: read and decipher the stored text; an entry that does not
/// decipher or parse is kept under "&lt;class&gt;.damaged-&lt;time&gt;" and logged as an error, so
/// a bad save never silently replaces the player's data. A damaged or missing entry is then
/// looked for in the earlier saves, newest first, and the first sound copy is taken (and stored
/// at once); only when none is sound does a first run start (<see cref="InitMemory"/>, stored at
/// once). Values the content no longer knows are repaired (<see cref="Repair"/>), the stored
/// original kept under "&lt;class&gt;.original-&lt;time&gt;". Then <see cref="AfterLoad"/>. Members
/// that a stored record lacks take their first-run values. What was restored, reset or repaired
/// is told to the player on screen once. The deciphered text reaches the log only in a test build.
/// </remarks>
public abstract class AbstractMemory<T> where T : AbstractMemory<T>, new()
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        // The log shows names as written, Chinese included.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    // The record's members by field name: a member left out when written at its default (the
    // options' arena size) is still read when stored.
    private static readonly HashSet<string> Members = typeof(T)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.GetCustomAttribute<JsonIgnoreAttribute>() is not { Condition: JsonIgnoreCondition.Always })
        .Select(f => f.Name)
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>The storage key of the record.</summary>
    public static string Key => typeof(T).Name;

    /// <summary>Fills a new record with first-run defaults.</summary>
    public abstract void InitMemory();

    /// <summary>Writes the record to storage, and the storage to disk, now. A failed write is retried by the memory manager; nothing is thrown.</summary>
    public virtual void SaveMemory()
    {
        PutInStorage();
        MemoryManager.Instance.WriteStorage();
    }

    /// <summary>Puts the record's enciphered text into the storage, without writing the storage to disk.</summary>
    public void PutInStorage()
    {
        var json = ToJson();
        LogRecordText(json);
        Runtime.Host.Storage.Set(Key, DESEncrypt.Encrypt(json));
    }

    /// <summary>Runs after every load, whether the record was read from storage or freshly made.</summary>
    protected abstract void AfterLoad();

    /// <summary>
    /// The first-run values written straight into the fields, announcing nothing. They fill the
    /// members a stored record lacks (an older save, a hand-edited one).
    /// </summary>
    protected abstract void SetDefaultFields();

    /// <summary>
    /// Sets values the game cannot use (an id the content no longer has, a number out of range)
    /// back to usable ones, announcing nothing; true when anything changed.
    /// </summary>
    protected virtual bool Repair() => false;

    /// <summary>The record's JSON text, as stored before enciphering.</summary>
    public string ToJson() => JsonSerializer.Serialize((T)this, Json);

    /// <summary>
    /// A copy of the record's fields that listens to nothing (a loaded record saves itself on the
    /// game's events; a copy must not), for a run that may change it and must keep nothing.
    /// </summary>
    public T Copy() => JsonSerializer.Deserialize<T>(ToJson(), Json)!;

    /// <summary>The loaded or freshly made record.</summary>
    public static T LoadMemory()
    {
        var key = Key;
        var storage = Runtime.Host.Storage;
        T? memory = null;
        string? damaged = null;
        if (storage.HasKey(key))
        {
            Runtime.Log.Info("存档存在");
            var stored = storage.Get(key)!;
            if (!TryRead(stored, out memory, out var why))
            {
                damaged = $"The saved record \"{key}\" could not be read ({why}); it was kept as \"{KeepAside(storage, key, ".damaged-", stored)}\"";
            }
        }
        else
        {
            Runtime.Log.Info("存档不存在");
        }
        if (memory == null)
        {
            foreach (var (file, older) in storage.OlderValues(key))
            {
                if (TryRead(older, out memory, out _))
                {
                    var restored = $"the record was restored from the earlier save '{Path.GetFileName(file)}'.";
                    if (damaged != null)
                    {
                        Runtime.Log.Error($"{damaged} and {restored}");
                    }
                    else
                    {
                        Runtime.Log.Warning($"The saved record \"{key}\" was missing; {restored}");
                    }
                    MemoryManager.Instance.Tell(MemoryTexts.Restored);
                    memory.SaveMemory();
                    break;
                }
            }
        }
        if (memory == null)
        {
            if (damaged != null)
            {
                Runtime.Log.Error($"{damaged} and a new record is started.");
                MemoryManager.Instance.Tell(MemoryTexts.Reset);
            }
            memory = new T();
            memory.InitMemory();
            memory.SaveMemory();
        }
        RepairLoaded(memory, storage);
        memory.AfterLoad();
        return memory;
    }

    private static void RepairLoaded(T memory, TetherArena.Engine.Storage.KeyValueStore storage)
    {
        // Before anything serialises the record: an infinite volume cannot even be written as JSON.
        if (!memory.Repair())
        {
            return;
        }
        var original = storage.Get(Key);
        var kept = original != null ? KeepAside(storage, Key, ".original-", original) : null;
        Runtime.Log.Warning($"The saved record \"{Key}\" held values the game cannot use; they were set back to usable ones" + (kept != null ? $" and the original was kept as \"{kept}\"." : "."));
        MemoryManager.Instance.Tell(MemoryTexts.Repaired);
        memory.SaveMemory();
    }

    /// <summary>Deciphers and parses a stored value; false with the reason when it is damaged.</summary>
    private static bool TryRead(string stored, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? memory, out string why)
    {
        try
        {
            var json = DESEncrypt.DecryptRecord(stored);
            LogRecordText(json);
            memory = FromJson(json);
            why = string.Empty;
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException or InvalidOperationException or DecoderFallbackException)
        {
            memory = null;
            why = e.Message;
            return false;
        }
    }

    /// <summary>Stores <paramref name="value"/> under "key + kind + time" (with "-2", "-3", ... when taken) and returns that key.</summary>
    private static string KeepAside(TetherArena.Engine.Storage.KeyValueStore storage, string key, string kind, string value)
    {
        var stamp = key + kind + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        var backup = stamp;
        // Two damaged loads in one millisecond must not let the second backup replace the first.
        for (var n = 2; storage.HasKey(backup); n++)
        {
            backup = stamp + "-" + n;
        }
        storage.Set(backup, value);
        return backup;
    }

    // The deciphered record is the player's own data: a normal build never prints it.
    private static void LogRecordText(string json)
    {
        if (MemoryManager.Instance.isTest)
        {
            Runtime.Log.Info(json);
        }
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
            if (value == null || !Members.Contains(name))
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
