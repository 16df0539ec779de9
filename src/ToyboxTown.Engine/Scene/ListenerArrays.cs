namespace ToyboxTown.Engine;

/// <summary>Copy-on-write listener arrays: a raise walks an array nobody changes, so it needs no copy of its own.</summary>
internal static class ListenerArrays
{
    public static TDelegate[] Append<TDelegate>(TDelegate[] current, TDelegate listener)
    {
        var next = new TDelegate[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = listener;
        return next;
    }

    // Delegates compare by target and method, so a method group passed again (this.OnTouch) matches the one added.
    public static TDelegate[] RemoveLast<TDelegate>(TDelegate[] current, TDelegate listener) where TDelegate : Delegate
    {
        for (var i = current.Length - 1; i >= 0; i--)
        {
            if (!current[i].Equals(listener)) continue;
            if (current.Length == 1) return Array.Empty<TDelegate>();
            var next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            return next;
        }
        return current;
    }
}
