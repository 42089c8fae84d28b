using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Framework;
using TetherArena.Engine.Storage;

namespace Game.Data;

/// <summary>
/// A keyed table loaded once from the JSON array resource "Config/" + file name, one object
/// per record, members matched to record fields by exact name. It hands out deep copies only,
/// so callers may change what they get.
/// </summary>
/// <remarks>
/// The table is made and loaded on first use of <see cref="Instance"/>. A content error (file
/// missing, not JSON, no array at the top, an element without a text id or repeating one, a member
/// of the wrong type) stops the loading with an <see cref="InvalidDataException"/> naming the file;
/// the table then keeps the records added before the failure and is not loaded again.
/// </remarks>
public abstract class AbstractDataStorage<D, S>
    where D : AbstractData
    where S : AbstractDataStorage<D, S>, new()
{
    internal static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };

    private static S? _instance;

    /// <summary>The records by id, in file order.</summary>
    protected OrderedDictionary<string, D> _dataDic = new(StringComparer.Ordinal);

    static AbstractDataStorage() => GameStatics.Enrol(static () => _instance = null);

    public static S Instance
    {
        get
        {
            if (_instance == null)
            {
                // Kept before loading: a table whose file is broken stays with what it read.
                _instance = new S();
                _instance.InitData();
            }
            return _instance;
        }
    }

    /// <summary>
    /// The table's ids in file order, or null when the table cannot be read. Unlike
    /// <see cref="Instance"/> a failed read is not kept: the code that uses the table meets the
    /// fault itself, in its own place, as it would without this look.
    /// </summary>
    public static IReadOnlyList<string>? KnownIds()
    {
        if (_instance == null)
        {
            var table = new S();
            try
            {
                table.InitData();
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                return null;
            }
            _instance = table;
        }
        return _instance._dataDic.Keys.ToList();
    }

    /// <summary>The table's file name below "Config/".</summary>
    protected abstract string _fileName { get; }

    /// <summary>The resource path of the table's file.</summary>
    public string ResourcePath => "Config/" + _fileName;

    /// <summary>A copy of the record with that id.</summary>
    /// <exception cref="KeyNotFoundException">The table holds no such id.</exception>
    public virtual D GetDataByID(string id) => Copy(Stored(id))!;

    /// <summary>The table's own record with that id, for code that only reads it and needs no copy.</summary>
    /// <exception cref="KeyNotFoundException">The table holds no such id.</exception>
    internal D Stored(string id)
    {
        if (!_dataDic.TryGetValue(id, out var data))
        {
            throw new KeyNotFoundException(string.Format("Can't find {0}:{1}", typeof(D).FullName, id));
        }
        return data;
    }

    /// <summary>The table's own records in file order, for code that only reads them (copying one reads its names, which need the saved options).</summary>
    internal IEnumerable<D> Records => _dataDic.Values;

    /// <summary>Copies of all records, in file order.</summary>
    public List<D> GetDataList() => Copy(new List<D>(_dataDic.Values))!;

    protected virtual void InitData()
    {
        _dataDic = new OrderedDictionary<string, D>(StringComparer.Ordinal);
        var text = Runtime.Host.Content.LoadText(ResourcePath) ?? throw Problem("the file does not exist");
        JsonNode? root;
        try
        {
            root = StrictJson.Parse(text);
        }
        catch (JsonException e)
        {
            throw Problem($"the text is not valid JSON ({e.Message})", e);
        }
        if (root is not JsonArray array)
        {
            throw Problem("the top level is not an array");
        }
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (element is not JsonObject obj)
            {
                throw Problem($"element {i} is not an object");
            }
            if (obj["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id))
            {
                throw Problem($"element {i} has no text member \"id\"");
            }
            if (_dataDic.ContainsKey(id))
            {
                throw Problem($"element {i} repeats the id \"{id}\"");
            }
            D data;
            try
            {
                data = JsonToData(obj);
            }
            catch (JsonException e)
            {
                var member = e.Path is { Length: > 2 } path && path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : e.Path;
                throw Problem($"element {i} (id \"{id}\"): member \"{member}\" has the wrong type", e);
            }
            _dataDic.Add(id, data);
        }
    }

    /// <summary>Turns one element of the file's array into a record.</summary>
    protected abstract D JsonToData(JsonNode dataNode);

    /// <summary>Fills a new record from an element by member name.</summary>
    protected static D ReadRecord(JsonNode dataNode) =>
        JsonSerializer.Deserialize<D>(dataNode.ToJsonString(), RecordJson) ?? throw new JsonException("The element is null.");

    private static X? Copy<X>(X? prototype)
    {
        if (prototype == null)
        {
            return default;
        }
        return JsonSerializer.Deserialize<X>(JsonSerializer.SerializeToUtf8Bytes(prototype, RecordJson), RecordJson);
    }

    private InvalidDataException Problem(string what, Exception? inner = null) =>
        new($"{ResourcePath}: {what}.", inner);
}
