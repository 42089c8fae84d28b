using Game.Data;
using Game.Framework;

namespace Game.Memory;

/// <summary>
/// Owns the two saved records for the whole run: loads them when it is first registered (and
/// moves its object out of the scene so it survives scene changes), and saves both when it is
/// destroyed at the end of the program.
/// </summary>
/// <remarks>
/// <see cref="isTest"/> and <see cref="defaultLanguage"/> start from the game's settings
/// (content "Settings", the command line), and a scene may set them before the manager is
/// registered.
/// </remarks>
public class MemoryManager : MonoSingleton<MemoryManager>
{
    /// <summary>The language of a first run, and always the language of bot names.</summary>
    public LanguageType defaultLanguage = GameSettings.Current.DefaultLanguage;

    /// <summary>Test build: a first run gets 50000 money instead of 500, and the log is on.</summary>
    public bool isTest = GameSettings.Current.IsTest;

    public PlayerMemory playerMemory = null!;

    public OptionMemory optionMemory = null!;

    /// <summary>Whether the records were loaded by this manager (a duplicate that removed itself never loads).</summary>
    public bool IsLoaded => playerMemory != null && optionMemory != null;

    public override void Init()
    {
        Runtime.Host.KeepAcrossScenes(SceneObject);
        LoadMemory();
    }

    /// <summary>Loads the player record, then the options record.</summary>
    public void LoadMemory()
    {
        playerMemory = PlayerMemory.LoadMemory();
        optionMemory = OptionMemory.LoadMemory();
    }

    /// <summary>Saves the player record, then the options record.</summary>
    public void SaveMemory()
    {
        Runtime.Log.Info("保存数据");
        playerMemory.SaveMemory();
        optionMemory.SaveMemory();
    }

    protected override void OnDestroyed()
    {
        // A second manager that removed itself at creation holds no records and must not
        // overwrite the saved ones.
        if (IsLoaded)
        {
            SaveMemory();
        }
    }
}
