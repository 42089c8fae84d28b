using System.Text.Json.Nodes;
using Game.Framework;

namespace Game.Data;

/// <summary>
/// The bot names of "Config/BotName", with the names not yet drawn in this match: a draw never
/// repeats a name until <see cref="InitNameList"/> refills the list. A match with more bots than
/// names goes round the table again with numbered names ("Ace 2", then "Ace 3"...), so every
/// bot's name stays its own.
/// </summary>
public class BotNameDataStorage : AbstractDataStorage<BotNameData, BotNameDataStorage>
{
    private readonly List<BotNameData> _nameDataList = new();

    // Which time round the table this match's draws are (1: plain names, 2 on: numbered).
    private int _round = 1;

    protected override string _fileName => "BotName";

    /// <summary>How many names can still be drawn.</summary>
    public int RemainingCount => _nameDataList.Count;

    /// <summary>Makes every name drawable again (once at the start of each match).</summary>
    public void InitNameList()
    {
        _round = 1;
        Refill();
    }

    /// <summary>
    /// Draws a name not yet drawn, in the language on screen; once every name has been drawn, the
    /// names again with the round's number after them.
    /// </summary>
    /// <exception cref="InvalidOperationException">The table has no names at all.</exception>
    public string GetBotName() => DrawBotName().Text;

    /// <summary>Draws a name as <see cref="GetBotName"/> does, kept as its record so that it can follow a change of language.</summary>
    /// <exception cref="InvalidOperationException">The table has no names at all.</exception>
    public BotName DrawBotName()
    {
        if (_nameDataList.Count == 0)
        {
            if (_dataDic.Count == 0)
            {
                throw new InvalidOperationException($"{ResourcePath}: the table has no bot names.");
            }
            _round++;
            Refill();
        }
        var index = Runtime.Random.Range(0, _nameDataList.Count);
        var record = _nameDataList[index];
        _nameDataList.RemoveAt(index);
        return new BotName(record, _round);
    }

    private void Refill()
    {
        _nameDataList.Clear();
        _nameDataList.AddRange(_dataDic.Values);
    }

    /// <summary>
    /// Whether any bot's name (drawn or not) equals <paramref name="name"/> exactly, in either
    /// language: a player named after a bot in one language would meet that bot after a switch.
    /// </summary>
    public bool Contains(string name)
    {
        foreach (var data in _dataDic.Values)
        {
            if (string.Equals(data.chineseName, name, StringComparison.Ordinal) || string.Equals(data.englishName, name, StringComparison.Ordinal))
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
