namespace Game.Framework;

/// <summary>
/// Base of the plain-object managers: one instance per class, made with the parameterless
/// constructor on first access and kept for the whole run.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;

    static Singleton() => GameStatics.Enrol(static () => _instance = null);

    public static T Instance => _instance ??= new T();
}
