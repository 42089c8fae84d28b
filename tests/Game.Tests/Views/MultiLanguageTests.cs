/*
 * Checks that a label's text comes from the language table and follows the language option. Label
 * starts a scene holding one Text with a MultiLanguage beside it, and the tests compare that text
 * with the stored record. xUnit builds a new instance for every test, so the fixture is not
 * carried over.
 */
using Game.Data;
using Game.Memory;
using Game.UI;
using TetherArena.Engine.UI;

namespace TetherArena.Game.Tests.Views;

public sealed class MultiLanguageTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private Text Label(string id)
    {
        Text? text = null;
        ViewTestScene.Start(_game.Host, m =>
        {
            var obj = UiObject.Create("Label", m);
            text = obj.AddComponent<Text>();
            // The id is set before the component is attached, so it is there for the first lookup.
            obj.AddComponent(new MultiLanguage { _index = id });
        });
        return text!;
    }

    [Fact]
    public void A_label_follows_the_language_until_it_is_destroyed()
    {
        var text = Label("130");
        var record = LanguageDataStorage.Instance.GetDataByID("130");
        Assert.Equal(record.chinese, text.Value);

        MemoryManager.Instance.optionMemory.Language = LanguageType.ENGLISH;
        Assert.Equal(record.english, text.Value);

        _game.Host.Destroy(text.SceneObject);
        // The host steps once before the next language change, which must no longer reach the
        // destroyed label.
        _game.Host.Step();
        MemoryManager.Instance.optionMemory.Language = LanguageType.SIMPLIFIED_CHINESE;
        Assert.Equal(record.english, text.Value);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_label_shows_placeholders_as_stored()
    {
        var text = Label("19");
        Assert.Contains("{0}", text.Value);
    }

    [Fact]
    public void A_label_with_an_unknown_id_fails_with_the_table_message_and_keeps_its_text()
    {
        var text = Label("no-such-text");
        Assert.Equal(string.Empty, text.Value);
        Assert.Contains(_game.Errors, e => e.Contains("Can't find Game.Data.LanguageData:no-such-text"));
    }
}
