namespace Skyward.Game.Flow;

/// <summary>A plain object of which one instance is made, with the type's default constructor, on first access.</summary>
public abstract class Singleton<T> where T : class, new()
{
    private static T? instance;

    public static T Instance => instance ??= new T();
}
