using Vexal;

namespace Vantor;

/// <summary>
/// A single-instance component: <see cref="Instance"/> finds the one <typeparamref name="T"/> in the
/// loaded scenes, or adds one to the scene object "GameManager" (created when missing).
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? instance;

    public static T? Instance
    {
        get
        {
            if (instance != null)
                return instance;
            instance = Engine.Current?.Scenes.FindComponent<T>();
            if (instance == null)
            {
                var host = Scenode.Find(Facade.GameManagerObjectName) ?? new Scenode(Facade.GameManagerObjectName);
                instance = host.AddComponent<T>();
            }
            if (instance == null)
            {
                Debug.LogError("An instance of " + typeof(T).Name + " is needed in the scene, but there is none.");
                return null;
            }
            return instance;
        }
    }
}
