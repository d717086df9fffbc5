using Engine.Core;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Support;

/// <summary>Small scene pieces built in code: state descriptions with their systems, the installers and the entry component.</summary>
internal static class Scenes
{
    /// <summary>A state row with one system of each class, in order.</summary>
    public static StateRow State(EGamestate type, EGamestate[] allowed, params Type[] systems)
        => new(type) { Allowed = allowed, Systems = systems.Select(t => SystemRow.Of(t)).ToArray() };

    /// <summary>
    /// The rows' descriptions and the installer over them, built as the game builds its own, with the rows' start steps
    /// given by startOrder.
    /// </summary>
    public static GameStateInstaller States(EGamestate[] startOrder, params StateRow[] rows)
    {
        foreach (EGamestate step in startOrder)
            if (!rows.Any(r => r.Type == step)) throw new ArgumentException($"{step} is in the start order but has no row.", nameof(startOrder));
        return StateRows.Build(rows.Select(r => r with { Start = Array.IndexOf(startOrder, r.Type) + 1 }).ToArray());
    }

    /// <summary>The player-data installer, the injection installer and the entry component with a fresh config.</summary>
    public static Bootstrap Framework(GameConfig? config = null, bool withConfig = true)
    {
        new GameObject("player data").AddComponent<PlayerDataInstaller>();
        new GameObject("injection").AddComponent<InjectionsInstaller>();
        var bootstrap = new GameObject("bootstrap").AddComponent<Bootstrap>();
        bootstrap.config = withConfig ? config ?? new GameConfig() : null;
        return bootstrap;
    }

    /// <summary>A screen of class T for type, its screen object a child, open at first.</summary>
    public static T Screen<T>(EGamestate type) where T : UIScreen, new()
    {
        var go = new GameObject(type + " screen");
        new GameObject(type + " panel", go.Transform);
        var screen = go.AddComponent<T>();
        screen.type = type;
        return screen;
    }

    public static T Probe<T>() where T : Component
        => Object.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
}
