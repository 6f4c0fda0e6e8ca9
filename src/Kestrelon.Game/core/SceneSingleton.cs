namespace Kestrelon.Game;

/// <summary>
/// The static <c>Instance</c> field that managers and controllers keep: the first live instance is
/// registered, and one left over from an ended scene or game (destroyed, but still referenced) does not
/// count, as an engine's destroyed object would compare with null.
/// </summary>
public static class SceneSingleton
{
    /// <summary>Registers <paramref name="self"/> when the field is empty or holds a gone object; true when it did.</summary>
    public static bool Claim<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (ReferenceEquals(instance, self))
        {
            return true;
        }

        if (instance is not null && instance.IsAlive)
        {
            return false;
        }

        instance = self;
        return true;
    }

    /// <summary>As <see cref="Claim"/>, but a later copy destroys its own object; true for the one kept.</summary>
    public static bool ClaimOrDestroy<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (Claim(ref instance, self))
        {
            return true;
        }

        GameObject.Destroy(self.GameObject);
        return false;
    }

    /// <summary>Empties the field when it still holds <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? instance, T self)
        where T : Behaviour
    {
        if (ReferenceEquals(instance, self))
        {
            instance = null;
        }
    }
}
