using System.Text.Json.Nodes;
using Game.Framework;

namespace Game.Data;

/// <summary>
/// The bot names of "Config/BotName", with the names not yet drawn in this match: a draw never
/// repeats a name until <see cref="InitNameList"/> refills the list.
/// </summary>
public class BotNameDataStorage : AbstractDataStorage<BotNameData, BotNameDataStorage>
{
    private readonly List<BotNameData> _nameDataList = new();

    protected override string _fileName => "BotName";

    /// <summary>How many names can still be drawn.</summary>
    public int RemainingCount => _nameDataList.Count;

    /// <summary>Makes every name drawable again (once at the start of each match).</summary>
    public void InitNameList()
    {
        _nameDataList.Clear();
        _nameDataList.AddRange(_dataDic.Values);
    }

    /// <summary>Draws a name not yet drawn, in the default language.</summary>
    /// <exception cref="InvalidOperationException">Every name has been drawn.</exception>
    public string GetBotName()
    {
        if (_nameDataList.Count == 0)
        {
            throw new InvalidOperationException($"{ResourcePath}: every bot name has been drawn; the table needs more names than this match has bots.");
        }
        var index = Runtime.Random.Range(0, _nameDataList.Count);
        var name = _nameDataList[index].Name;
        _nameDataList.RemoveAt(index);
        return name;
    }

    /// <summary>Whether any bot's name (drawn or not) equals <paramref name="name"/> exactly.</summary>
    public bool Contains(string name)
    {
        foreach (var data in _dataDic.Values)
        {
            if (string.Equals(data.Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    protected override void InitData()
    {
        try
        {
            base.InitData();
        }
        finally
        {
            // A broken file still leaves the names read before the fault drawable.
            InitNameList();
        }
    }

    protected override BotNameData JsonToData(JsonNode dataNode) => ReadRecord(dataNode);
}
