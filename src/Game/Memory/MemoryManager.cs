using Game.Data;
using Game.Framework;
using Game.UI;

namespace Game.Memory;

/// <summary>
/// Owns the two saved records for the whole run: loads them when it is first registered (and
/// moves its object out of the scene so it survives scene changes), and saves both when it is
/// destroyed at the end of the program.
/// </summary>
/// <remarks>
/// <para><see cref="isTest"/> and <see cref="defaultLanguage"/> start from the game's settings
/// (content "Settings", the command line), and a scene may set them before the manager is
/// registered.</para>
/// <para>Every write of the records to disk goes through <see cref="WriteStorage"/>. A write that
/// fails (a full disk, a read-only folder, a file in the way) never reaches the caller: the
/// records stay as they are in memory, so what the player did holds and nothing is charged or
/// credited again, the notice says on screen that the progress could not be saved, and the
/// write is retried every few seconds (the wait doubles up to <see cref="MaxRetrySeconds"/>)
/// and at every further change. Only the first failure of a run of them is logged.</para>
/// </remarks>
public class MemoryManager : MonoSingleton<MemoryManager>
{
    /// <summary>The first wait before a failed save is tried again.</summary>
    public const float FirstRetrySeconds = 2f;

    public const float MaxRetrySeconds = 30f;

    /// <summary>The language of a first run, and always the language of bot names.</summary>
    public LanguageType defaultLanguage = GameSettings.Current.DefaultLanguage;

    /// <summary>Test build: a first run gets 50000 money instead of 500, and the log is on.</summary>
    public bool isTest = GameSettings.Current.IsTest;

    public PlayerMemory playerMemory = null!;

    public OptionMemory optionMemory = null!;

    private SaveNotice? _notice;
    private float _clock;
    private float _retryAt;
    private float _retryDelay;

    /// <summary>Whether the records were loaded by this manager (a duplicate that removed itself never loads).</summary>
    public bool IsLoaded => playerMemory != null && optionMemory != null;

    /// <summary>Whether the records in memory are newer than the save on disk because writing failed.</summary>
    public bool SavePending { get; private set; }

    /// <summary>The notice over the screen (null for a manager made outside a scene).</summary>
    public SaveNotice? Notice => _notice;

    // The player's own records while the host's store is set aside (a replay plays on copies).
    private (PlayerMemory Player, OptionMemory Options)? _keptRecords;

    /// <summary>Whether the records in use are copies for a run that keeps nothing (the host's store is set aside).</summary>
    public bool OnCopies => _keptRecords != null;

    public override void Init()
    {
        Runtime.Host.KeepAcrossScenes(SceneObject);
        Runtime.Host.StorageChanged += FollowStorage;
        _notice = SaveNotice.Create(Runtime.Host);
        var storage = Runtime.Host.Storage;
        if (storage.LoadProblem != null)
        {
            // The save file itself could not be read (the host logged why): an earlier save was taken, or none was left.
            Tell(storage.LoadedFrom != null ? MemoryTexts.Restored : MemoryTexts.Reset);
        }
        LoadMemory();
    }

    // The host's store was set aside: the game goes on with copies of the records (writing them
    // into the scratch store at most). Given back: the player's own records again, as they were.
    private void FollowStorage()
    {
        var aside = Host.IsStorageSetAside;
        if (aside && _keptRecords == null && IsLoaded)
        {
            _keptRecords = (playerMemory, optionMemory);
            playerMemory = playerMemory.Copy();
            optionMemory = optionMemory.Copy();
        }
        else if (!aside && _keptRecords is { } kept)
        {
            _keptRecords = null;
            (playerMemory, optionMemory) = kept;
        }
    }

    /// <summary>Loads the player record, then the options record.</summary>
    public void LoadMemory()
    {
        playerMemory = PlayerMemory.LoadMemory();
        optionMemory = OptionMemory.LoadMemory();
    }

    /// <summary>Saves the player record, then the options record, in one write.</summary>
    public void SaveMemory()
    {
        Runtime.Log.Info("保存数据");
        playerMemory.PutInStorage();
        optionMemory.PutInStorage();
        WriteStorage();
    }

    /// <summary>
    /// Writes the storage to disk now. False when it failed: the failure is shown and the write
    /// retried later (see the class remarks); nothing is thrown.
    /// </summary>
    public bool WriteStorage()
    {
        try
        {
            Runtime.Host.Storage.Save();
        }
        catch (IOException e)
        {
            if (SavePending)
            {
                _retryDelay = Math.Min(MaxRetrySeconds, _retryDelay * 2);
            }
            else
            {
                SavePending = true;
                _retryDelay = FirstRetrySeconds;
                Runtime.Log.Error($"The progress could not be saved ({e.Message}); it is kept in memory and saving is tried again.");
                _notice?.SetLasting(MemoryTexts.SaveFailed);
            }
            _retryAt = _clock + _retryDelay;
            return false;
        }
        if (SavePending)
        {
            SavePending = false;
            Runtime.Log.Info("The progress is saved again.");
            _notice?.SetLasting(null);
            _notice?.Show(MemoryTexts.SavedAgain);
        }
        return true;
    }

    /// <summary>Puts a line about the save on screen (see <see cref="MemoryTexts"/>).</summary>
    internal void Tell(string textId) => _notice?.Show(textId);

    protected override void OnUpdate()
    {
        _clock += Host.Time.UnscaledDeltaTime;
        if (SavePending && _clock >= _retryAt && IsLoaded)
        {
            // Every change made while failing was put into the storage already.
            WriteStorage();
        }
    }

    protected override void OnDestroyed()
    {
        Host.StorageChanged -= FollowStorage;
        // Saved from the player's own records, whatever ran on copies (the host gives its store back first).
        FollowStorage();
        // A second manager that removed itself at creation holds no records and must not
        // overwrite the saved ones.
        if (IsLoaded)
        {
            SaveMemory();
        }
    }
}
