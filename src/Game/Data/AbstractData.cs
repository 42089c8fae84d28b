namespace Game.Data;

/// <summary>The base of every table record: its text key, unique within its table.</summary>
public class AbstractData
{
    public string id = string.Empty;
}
