/*
 * Plugs fighter records into the inherited table, whose InitData calls JsonToData once per element
 * after checking its id.
 */
using System.Text.Json.Nodes;

namespace Game.Data;

/// <summary>The table of "Config/Role".</summary>
public class RoleDataStorage : AbstractDataStorage<RoleData, RoleDataStorage>
{
    protected override string _fileName => "Role";

    protected override RoleData JsonToData(JsonNode dataNode) => ReadRecord(dataNode);
}
