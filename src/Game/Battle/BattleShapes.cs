using System.Numerics;
using System.Text.Json;
using Game.Framework;

namespace Game.Battle;

/// <summary>
/// Reads the per-picture numbers beside the sprites ("Textures/Sprites/Role/bodies.json" and
/// the same for Weapon and Monster): <c>{"Role0002": {"pieces": [[[x,y],...]], "anchor": [x,y],
/// "label": [x,y], "tip": [x,y]}}</c>. A picture without an entry takes the folder's
/// "default" entry, or the built-in shape of its kind.
/// </summary>
internal static class BattleShapes
{
    public const int MaxVerticesPerPiece = 8;

    public static BattleShape Role(string sprite) => Of(0, sprite);

    public static BattleShape Weapon(string sprite) => Of(1, sprite);

    public static BattleShape Monster(string sprite) => Of(2, sprite);

    /// <summary>
    /// The shape of a picture of a kind (0 fighter, 1 weapon, 2 monster); with
    /// <paramref name="keep"/> false worked out from the file anew, as the kept shapes are
    /// checked against.
    /// </summary>
    internal static BattleShape Of(int kind, string sprite, bool keep = true) =>
        Find(Files[kind].Resource, sprite, Files[kind].Fallback(), keep);

    // A fighter about 3 units across: an octagon a little inside the picture.
    public static BattleShape DefaultRole => new()
    {
        Pieces = { Polygon(8, 1.25f, 1.25f) },
        Anchor = Vector2.Zero,
        Label = new Vector2(0, 2.1f),
    };

    // A weapon 6 units long, grip at the top: a slim shaft and a wider head.
    public static BattleShape DefaultWeapon => new()
    {
        Pieces =
        {
            new[] { new Vector2(-0.18f, -1.2f), new Vector2(0.18f, -1.2f), new Vector2(0.18f, 2.9f), new Vector2(-0.18f, 2.9f) },
            new[] { new Vector2(-0.55f, -2.9f), new Vector2(0.55f, -2.9f), new Vector2(0.65f, -1.9f), new Vector2(0.4f, -1.1f), new Vector2(-0.4f, -1.1f), new Vector2(-0.65f, -1.9f) },
        },
        Anchor = new Vector2(0, 2.7f),
        Tip = new Vector2(0, -2.6f),
    };

    public static BattleShape DefaultMonster => new()
    {
        Pieces = { Polygon(8, 0.95f, 0.95f) },
        Label = Vector2.Zero,
    };

    public static Vector2[] Polygon(int corners, float rx, float ry)
    {
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = MathF.PI * 2 * (i + 0.5f) / corners;
            points[i] = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return points;
    }

    /// <summary>The three files of shapes, each with the built-in shape of its kind.</summary>
    private static readonly (string Resource, Func<BattleShape> Fallback)[] Files =
    {
        ("Textures/Sprites/Role/bodies", () => DefaultRole),
        ("Textures/Sprites/Weapon/bodies", () => DefaultWeapon),
        ("Textures/Sprites/Monster/bodies", () => DefaultMonster),
    };

    /// <summary>Reads every entry of every shapes file, so that a damaged one is found before play.</summary>
    /// <exception cref="InvalidDataException">A file is not valid JSON or an entry is malformed; the message names the file (and the entry).</exception>
    public static void CheckAll()
    {
        foreach (var (resource, fallback) in Files)
        {
            var text = Runtime.Host.Content.LoadText(resource);
            if (text == null)
            {
                continue;
            }
            using var doc = Parse(resource, text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"{resource}: the top level is not an object.");
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                ReadNamed(resource, entry.Name, entry.Value, fallback());
            }
        }
    }

    // The text last read of each file, and the shapes read from it by picture. Every fighter,
    // weapon and monster a battle builds asks (130 and more a match), and the lobby for each
    // weapon it weighs: the file is read each time, but parsed again only when its text changed.
    private static readonly Dictionary<string, (string Text, Dictionary<string, BattleShape> Shapes)> Kept = new(StringComparer.Ordinal);

    private static BattleShape Find(string resource, string sprite, BattleShape fallback, bool keep)
    {
        var text = Runtime.Host.Content.LoadText(resource);
        if (text == null)
        {
            return fallback;
        }
        if (!keep)
        {
            return FindIn(resource, text, sprite, fallback);
        }
        BattleShape? shape;
        // The table is shared by every host: safe whichever thread asks.
        lock (Kept)
        {
            if (!Kept.TryGetValue(resource, out var kept) || !string.Equals(kept.Text, text, StringComparison.Ordinal))
            {
                Kept[resource] = kept = (text, new Dictionary<string, BattleShape>(StringComparer.Ordinal));
            }
            if (!kept.Shapes.TryGetValue(sprite, out shape))
            {
                shape = FindIn(resource, text, sprite, fallback);
                kept.Shapes[sprite] = shape;
            }
        }
        // A copy: whoever builds from it may change its pieces.
        return new BattleShape
        {
            Pieces = shape.Pieces.Select(p => (Vector2[])p.Clone()).ToList(),
            Anchor = shape.Anchor,
            Label = shape.Label,
            Tip = shape.Tip,
        };
    }

    private static BattleShape FindIn(string resource, string text, string sprite, BattleShape fallback)
    {
        using var doc = Parse(resource, text);
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && (doc.RootElement.TryGetProperty(sprite, out var entry) || doc.RootElement.TryGetProperty("default", out entry)))
        {
            return ReadNamed(resource, sprite, entry, fallback);
        }
        return fallback;
    }

    private static JsonDocument Parse(string resource, string text)
    {
        try
        {
            return JsonDocument.Parse(text, TetherArena.Engine.Storage.StrictJson.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{resource}: the text is not valid JSON ({e.Message}).", e);
        }
    }

    private static BattleShape ReadNamed(string resource, string name, JsonElement entry, BattleShape fallback)
    {
        try
        {
            return Read(entry, fallback);
        }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"{resource}: entry \"{name}\": {e.Message}", e);
        }
    }

    private static BattleShape Read(JsonElement e, BattleShape fallback)
    {
        var pieces = new List<Vector2[]>();
        if (e.TryGetProperty("pieces", out var list))
        {
            foreach (var piece in list.EnumerateArray())
            {
                var points = piece.EnumerateArray().Select(ReadVector).ToArray();
                if (points.Length < 3 || points.Length > MaxVerticesPerPiece)
                {
                    throw new InvalidDataException($"A collider piece needs 3 to {MaxVerticesPerPiece} points, not {points.Length}.");
                }
                pieces.Add(points);
            }
        }
        return new BattleShape
        {
            Pieces = pieces.Count > 0 ? pieces : fallback.Pieces,
            Anchor = e.TryGetProperty("anchor", out var a) ? ReadVector(a) : fallback.Anchor,
            Label = e.TryGetProperty("label", out var l) ? ReadVector(l) : fallback.Label,
            Tip = e.TryGetProperty("tip", out var t) ? ReadVector(t) : fallback.Tip,
        };
    }

    private static Vector2 ReadVector(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
}
