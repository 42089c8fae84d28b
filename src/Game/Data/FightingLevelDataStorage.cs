using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>The level ladder of "Config/FightingLevel", one record per level in ascending order.</summary>
public class FightingLevelDataStorage : AbstractDataStorage<FightingLevelData, FightingLevelDataStorage>
{
    private string _maxLevel = string.Empty;

    /// <summary>The id of the file's last record: a fighter at this level gains no more experience or levels.</summary>
    public string MaxLevel => _maxLevel;

    protected override string _fileName => "FightingLevel";

    protected override FightingLevelData JsonToData(JsonNode dataNode)
    {
        var data = ReadRecord(dataNode);
        _maxLevel = data.id;
        return data;
    }
}
