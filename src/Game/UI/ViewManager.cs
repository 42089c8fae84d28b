using Game.Framework;
using TetherArena.Engine;
using TetherArena.Engine.Content;

namespace Game.UI;

/// <summary>
/// The scene's keeper of views: finds a view by its class name, creates it hidden from the
/// template "Prefabs/UI/" + class name the first time the scene lacks it, and keeps every view
/// for the rest of the scene. Views placed under the manager in the scene are registered under
/// their object's name when the manager is set up.
/// </summary>
public class ViewManager : MonoSingleton<ViewManager>
{
    public const string PrefabFolder = "Prefabs/UI/";

    private Dictionary<string, AbstractView> m_ViewDic = new(StringComparer.Ordinal);

    // The engine's templates are builders, not component instances, so the loaded template is
    // what is remembered here.
    private Dictionary<string, Template> m_ViewPrefabs = new(StringComparer.Ordinal);

    /// <summary>The registered views by key (read-only view for tools and tests).</summary>
    public IReadOnlyDictionary<string, AbstractView> Views => m_ViewDic;

    /// <summary>Templates loaded so far, by key.</summary>
    public IReadOnlyCollection<string> LoadedTemplates => m_ViewPrefabs.Keys;

    public override void Init()
    {
        m_ViewDic = new Dictionary<string, AbstractView>(StringComparer.Ordinal);
        m_ViewPrefabs = new Dictionary<string, Template>(StringComparer.Ordinal);
        foreach (var child in SceneObject.Children)
        {
            foreach (var view in child.GetComponentsInChildren<AbstractView>(includeInactive: true))
            {
                view.InitView();
                m_ViewDic[view.SceneObject.Name] = view;
            }
        }
    }

    public override void OnDestory()
    {
        base.OnDestory();
        m_ViewDic.Clear();
        m_ViewPrefabs.Clear();
    }

    /// <summary>The view of class T: the registered one, or a new hidden one from its template; null when there is none.</summary>
    public T? GetView<T>() where T : AbstractView => GetView(typeof(T).Name) as T;

    /// <summary>The view registered under <paramref name="name"/>, or a new hidden one from its template.</summary>
    public AbstractView? GetView(string name)
    {
        if (m_ViewDic.TryGetValue(name, out var view) && Exists(view))
        {
            return view;
        }
        return LoadView(name);
    }

    /// <summary>The view of type T if one was made in this scene, else null (none is made).</summary>
    public T? FindView<T>() where T : AbstractView =>
        m_ViewDic.TryGetValue(ViewName<T>.Value, out var view) && Exists(view) ? view as T : null;

    // A type's name is made anew on every read; a view looked up every frame reads it once.
    private static class ViewName<T>
    {
        public static readonly string Value = typeof(T).Name;
    }

    public void CloseView<T>() where T : AbstractView
    {
        if (m_ViewDic.TryGetValue(typeof(T).Name, out var view))
        {
            view.Close(null, null);
        }
    }

    public bool GetViewIsShow<T>() where T : AbstractView =>
        m_ViewDic.TryGetValue(typeof(T).Name, out var view) && Exists(view) && view.SceneObject.ActiveSelf;

    private AbstractView? LoadView(string name)
    {
        if (!m_ViewPrefabs.TryGetValue(name, out var template))
        {
            template = LoadPrefabView(name);
        }
        if (template == null)
        {
            Host.Log.Error("the " + name + " is not exist");
            return null;
        }
        var obj = Host.Instantiate(template, SceneObject);
        var view = obj.GetComponent<AbstractView>();
        if (view == null)
        {
            // A template without a view at its root is a content error, reported like a missing one.
            Host.Destroy(obj);
            m_ViewPrefabs.Remove(name);
            Host.Log.Error("ui prefab lose: " + PrefabFolder + name);
            Host.Log.Error("the " + name + " is not exist");
            return null;
        }
        obj.SetActive(false);
        view.InitView();
        m_ViewDic[name] = view;
        return view;
    }

    private Template? LoadPrefabView(string name)
    {
        var path = PrefabFolder + name;
        if (m_ViewPrefabs.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var template = Host.Templates.Load(path);
        if (template == null)
        {
            Host.Log.Error("ui prefab lose: " + path);
            return null;
        }
        m_ViewPrefabs[name] = template;
        return template;
    }
}
