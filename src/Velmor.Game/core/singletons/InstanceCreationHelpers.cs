using Velmor.Engine;

namespace Velmor.Core;

/// <summary>Makes a missing manager instance.</summary>
public interface IInstanceCreationHelper<T>
{
    T? CreateInstance();
}

/// <summary>Makes a new empty object named after the manager's full type name and adds the manager to it.</summary>
public class SimpleInstanceCreationHelper<T> : IInstanceCreationHelper<T>
    where T : Component, new()
{
    public T? CreateInstance() => new GameObject(typeof(T).FullName ?? typeof(T).Name).AddComponent<T>();
}

/// <summary>A data asset that names the template object of a manager. Each manager made this way derives one.</summary>
public class TemplatePointerAsset<T>
    where T : Component
{
    /// <summary>The manager component on the template object.</summary>
    public T? Template;
}

/// <summary>
/// Makes a manager by copying a designed template object, named by the pointer asset at
/// "TemplatePointerData/" + the manager's type name. Templates are kept inactive so that they never act as the
/// live manager themselves; the copy is switched on, which wakes it.
/// </summary>
public class TemplateInstanceCreationHelper<T> : IInstanceCreationHelper<T>
    where T : Component
{
    public const string DataFolder = "TemplatePointerData/";

    protected TemplatePointerAsset<T>? _data;

    /// <summary>The pointer asset, loaded on first use; a failed load is logged and tried again next time.</summary>
    public TemplatePointerAsset<T>? Data
    {
        get
        {
            if (_data is null)
            {
                var path = DataFolder + typeof(T).Name;
                _data = Resources.Load<TemplatePointerAsset<T>>(path);
                if (_data is null)
                {
                    PlatformLog.Exception(new InvalidOperationException(
                        "TemplateInstanceCreationHelper<" + typeof(T).Name + "> - Could not load Data from " + path
                        + ". Create a data asset of a class derived from TemplatePointerAsset<" + typeof(T).Name
                        + "> at that path, pointing at the template object."));
                }
            }

            return _data;
        }
    }

    /// <summary>A woken copy of the template's manager, or none when the pointer or its template is missing.</summary>
    public T? CreateInstance()
    {
        var template = Data?.Template;
        if (template is not null && template.IsDestroyed)
        {
            // The template went with its scene (or an engine run): the resource may name a new one now.
            _data = null;
            template = Data?.Template;
        }

        if (template is null || template.IsDestroyed)
        {
            if (_data is not null)
            {
                PlatformLog.Error("TemplateInstanceCreationHelper<" + typeof(T).Name + "> - the pointer asset names no live template object");
            }

            return null;
        }

        var copy = GameObject.Instantiate(template);
        if (!copy.GameObject.ActiveSelf)
        {
            copy.GameObject.SetActive(true);
        }

        return copy;
    }
}
