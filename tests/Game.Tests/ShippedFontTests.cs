using System.Text;
using Game.Data;
using TetherArena.Engine.Content;
using TetherArena.Engine.Text;

namespace TetherArena.Game.Tests;

/// <summary>
/// The faces in content/Fonts alone (no system font, as on a machine without any CJK face)
/// draw every text and name of the game, and a character they lack still shows.
/// </summary>
public sealed class ShippedFontTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly FontTextMeasurer _shipped = new(new FontLocator(new ContentStore(GameFixture.RepositoryContent), null) { SearchSystem = false }.Locate());

    public void Dispose()
    {
        _shipped.Dispose();
        _game.Dispose();
    }

    private static IEnumerable<(string Where, string Text)> GameTexts()
    {
        foreach (var t in LanguageDataStorage.Instance.GetDataList())
        {
            yield return ($"text {t.id}", t.chinese);
            yield return ($"text {t.id}", t.english);
        }
        foreach (var r in RoleDataStorage.Instance.GetDataList())
        {
            yield return ($"fighter {r.id}", r.chineseName + r.englishName + r.description);
        }
        foreach (var w in WeaponDataStorage.Instance.GetDataList())
        {
            yield return ($"weapon {w.id}", w.chineseName + w.englishName);
        }
        foreach (var b in BotNameDataStorage.Instance.GetDataList())
        {
            yield return ($"bot {b.id}", b.chineseName + b.englishName);
        }
        foreach (var m in MonsterDataStorage.Instance.GetDataList())
        {
            yield return ($"monster {m.id}", m.name + m.description);
        }
    }

    [Fact]
    public void Shipped_fonts_cover_every_text_and_name()
    {
        var missing = GameTexts()
            .SelectMany(t => t.Text.Where(c => !char.IsWhiteSpace(c) && !_shipped.HasGlyph(c)).Select(c => $"{t.Where}: '{c}' U+{(int)c:X4}"))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "not in content/Fonts (run tools/Fonts/make-fonts.py): " + string.Join(", ", missing.Take(20)));
        Assert.True(GameTexts().Count() > 100);
    }

    [Fact]
    public void Shipped_fonts_cover_every_hanzi_of_gb2312_and_printable_ascii()
    {
        // GB 2312's hanzi: rows 0xB0..0xF7 of EUC-CN (code page 936 agrees with it there).
        var gb = CodePagesEncodingProvider.Instance.GetEncoding(936, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback)!;
        var hanzi = new List<char>();
        for (var row = 0xB0; row <= 0xF7; row++)
        {
            for (var cell = 0xA1; cell <= 0xFE; cell++)
            {
                var s = gb.GetString(new[] { (byte)row, (byte)cell });
                if (s.Length == 1 && s[0] >= 0x4E00 && s[0] <= 0x9FFF)
                {
                    hanzi.Add(s[0]);
                }
            }
        }
        Assert.Equal(6763, hanzi.Count);
        Assert.DoesNotContain(hanzi, c => !_shipped.HasGlyph(c));
        Assert.DoesNotContain(Enumerable.Range(0x21, 0x7E - 0x21 + 1), c => !_shipped.HasGlyph(c));
        // Latin text comes from the Latin face, as it did from the system's.
        Assert.Equal("DejaVuSans.ttf", new FontLocator(new ContentStore(GameFixture.RepositoryContent), null) { SearchSystem = false }.Locate().Faces[0].Source);
    }

    [Fact]
    public void A_character_no_face_has_measures_as_a_visible_mark_not_as_nothing()
    {
        const string hangul = "한글"; // outside the subset: a name typed in Korean
        Assert.False(_shipped.HasGlyph(hangul[0]));
        Assert.Equal(0xFFFD, _shipped.Replacement);
        var mark = _shipped.Measure("\uFFFD", 30f).X;
        Assert.True(mark > _shipped.Measure(" ", 30f).X);
        Assert.Equal(2 * mark, _shipped.Measure(hangul, 30f).X, 2);
        // Control characters stay blank.
        Assert.Equal(_shipped.Measure("a b", 30f).X, _shipped.Measure("a\u0001b", 30f).X, 2);
    }
}
