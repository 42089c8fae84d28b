using System.Globalization;
using Game.Battle;

namespace TetherArena.Game.Tests.Battle;

/// <summary>The kept level texts read exactly as the texts made each time would.</summary>
public sealed class LevelTextsTests
{
    [Fact]
    public void Kept_level_texts_equal_the_texts_made_anew_for_every_level_name_and_order()
    {
        // Levels up and down, names met again, a name that is gone, levels past the kept ones,
        // and more names than are kept (the table starts afresh).
        var names = new List<string?> { "Morning Star", "新兵 Rookie", "", null, "Morning Star" };
        names.AddRange(Enumerable.Range(0, 700).Select(i => "Bot " + i.ToString(CultureInfo.InvariantCulture)));
        names.Add("Morning Star");
        int[] levels = { 1, 2, 3, 2, 1, 0, 7, 255, 256, 1000, -1, 3 };
        foreach (var name in names)
        {
            foreach (var level in levels)
            {
                Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", level, name), LevelTexts.Line(level, name));
                Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level), LevelTexts.Short(level));
            }
        }
        Assert.Same(LevelTexts.Line(4, "Morning Star"), LevelTexts.Line(4, new string("Morning Star".ToCharArray())));
    }
}
