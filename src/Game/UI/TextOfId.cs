using Game.Data;

namespace Game.UI;

/// <summary>
/// A text of the text table as an argument of another ("{0} arena" with the size's name): it is
/// looked up when the outer text is formatted, so a label that follows language switches
/// (<see cref="MultiLanguage"/>) switches the inner text too.
/// </summary>
public sealed class TextOfId
{
    private readonly string _id;

    public TextOfId(string id) => _id = id;

    public override string ToString() => LanguageDataStorage.Instance.GetText(_id);
}
