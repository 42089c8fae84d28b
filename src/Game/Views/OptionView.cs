using Game.Audio;
using Game.Data;
using Game.Memory;
using Game.UI;
using TetherArena.Engine.UI;

namespace Game.Views;

/// <summary>
/// The options dialog: language and four volumes. Every edit takes effect at once; the save
/// button keeps the edits and writes them to storage, the back button restores the values found
/// when the dialog opened.
/// </summary>
public class OptionView : AbstractView
{
    public const string ChineseOption = "简体中文";
    public const string EnglishOption = "English";

    internal Dropdown _language = null!;
    internal Slider _allVolume = null!;
    internal Slider _bgmVolume = null!;
    internal Slider _effectSoundVolume = null!;
    internal Slider _otherVolume = null!;
    internal Button _save = null!;
    internal Button _back = null!;

    private LanguageType _initLanguage;
    private float _initAllVolume;
    private float _initBGMVolume;
    private float _initEffectSoundVolume;
    private float _initOtherSoundVolume;

    protected override bool IsUIEffectSound => true;

    // Back presses the view's own way out, as a click on it would.
    protected override bool OnBack() => PressToGoBack(_back);

    protected internal override bool IsModal => true;

    private static OptionMemory Options => MemoryManager.Instance.optionMemory;

    public override string UIPath() => string.Empty;

    public override void InitView()
    {
        base.InitView();
        _language.AddOptions(new List<string> { ChineseOption, EnglishOption });
    }

    public override void UIEventRegester()
    {
        _save.AddOnClickListenerWithEffectSound(SaveOption);
        _back.AddOnClickListenerWithEffectSound(CancelAndBack);
        _language.OnValueChanged.AddListener(index =>
        {
            Options.Language = (LanguageType)index;
            AudioManager.Instance.PlayUISound(UISoundType.Click);
        });
        _allVolume.OnValueChanged.AddListener(value => Options.AllVolume = value);
        _bgmVolume.OnValueChanged.AddListener(value => Options.BgmVolume = value);
        _effectSoundVolume.OnValueChanged.AddListener(value => Options.EffectSoundVolume = value);
        _otherVolume.OnValueChanged.AddListener(value => Options.OtherVolume = value);
    }

    public override void UIEventRemove()
    {
    }

    public override void Show(Action? callBack, object[] args)
    {
        base.Show(callBack, args);
        var options = Options;
        _language.Value = (int)options.language;
        _initLanguage = options.language;
        _allVolume.Value = options.realAllVolume;
        _initAllVolume = options.realAllVolume;
        _bgmVolume.Value = options.realBGMVolume;
        _initBGMVolume = options.realBGMVolume;
        _effectSoundVolume.Value = options.realEffectSoundVolume;
        _initEffectSoundVolume = options.realEffectSoundVolume;
        _otherVolume.Value = options.realOtherVolume;
        _initOtherSoundVolume = options.realOtherVolume;
    }

    /// <summary>Keeps the edits, writes them to storage now and closes.</summary>
    public void SaveOption()
    {
        // An edit kept with "Save" must outlive a crash or a killed process, not wait for an orderly end.
        Options.SaveMemory();
        Close(null, null);
    }

    /// <summary>Writes back every value that differs from what the dialog found on opening, then closes.</summary>
    public void CancelAndBack()
    {
        var options = Options;
        if (_initLanguage != options.language)
        {
            options.Language = _initLanguage;
        }
        if (_initAllVolume != options.realAllVolume)
        {
            options.AllVolume = _initAllVolume;
        }
        if (_initBGMVolume != options.realBGMVolume)
        {
            options.BgmVolume = _initBGMVolume;
        }
        if (_initEffectSoundVolume != options.realEffectSoundVolume)
        {
            options.EffectSoundVolume = _initEffectSoundVolume;
        }
        if (_initOtherSoundVolume != options.realOtherVolume)
        {
            options.OtherVolume = _initOtherSoundVolume;
        }
        Close(null, null);
    }
}
