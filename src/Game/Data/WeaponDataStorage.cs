/*
 * Gives the inherited loader its weapon file and conversion; a wrongly typed member throws
 * JsonException, which InitData rethrows as InvalidDataException.
 */
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>The table of "Config/Weapon".</summary>
public class WeaponDataStorage : AbstractDataStorage<WeaponData, WeaponDataStorage>
{
    protected override string _fileName => "Weapon";

    protected override WeaponData JsonToData(JsonNode dataNode) => ReadRecord(dataNode);
}
