/*
 * Supplies monsters' file name and record conversion to the inherited loader; members missing from
 * an element keep their defaults, so an absent maxHP stays 0.
 */
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>The table of "Config/Monster".</summary>
public class MonsterDataStorage : AbstractDataStorage<MonsterData, MonsterDataStorage>
{
    protected override string _fileName => "Monster";

    protected override MonsterData JsonToData(JsonNode dataNode) => ReadRecord(dataNode);
}
