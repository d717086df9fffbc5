namespace Engine.Input;

/// <summary>
/// The keys that stand in for a stick, by direction: the game names them (its table of controls), the axes read
/// them. <see cref="All"/> lists them as a player reads them: the first key of each direction, then the second.
/// </summary>
public sealed class StickKeys
{
    public StickKeys(Key[] forward, Key[] left, Key[] back, Key[] right)
    {
        Forward = forward;
        Left = left;
        Back = back;
        Right = right;
        var all = new List<Key>();
        int ranks = Math.Max(Math.Max(forward.Length, left.Length), Math.Max(back.Length, right.Length));
        for (int i = 0; i < ranks; i++)
            foreach (Key[] keys in new[] { forward, left, back, right })
                if (i < keys.Length) all.Add(keys[i]);
        All = all.ToArray();
    }

    /// <summary>No keys: a stick alone (a bare scene, a test).</summary>
    public static readonly StickKeys None = new([], [], [], []);

    public Key[] Forward { get; }
    public Key[] Left { get; }
    public Key[] Back { get; }
    public Key[] Right { get; }

    /// <summary>Every key, the first of each direction first.</summary>
    public Key[] All { get; }

    /// <summary>The keys as two axes, each 1, −1 or 0 (both ways held: 0).</summary>
    public (float X, float Y) Read() => (Held(Right) - Held(Left), Held(Forward) - Held(Back));

    private static float Held(Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (InputState.IsHeld(keys[i])) return 1f;
        return 0f;
    }
}
