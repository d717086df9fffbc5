using Engine.Core;
using Tabrel;

namespace Game.Tests.Support;

/// <summary>Small scene pieces built in code: state descriptions with their systems, the installers and the entry component.</summary>
public static class Scenes
{
    /// <summary>A state description whose children carry one system each, in order.</summary>
    public static GameStateSetuper State(EGamestate type, EGamestate[] allowed, params Type[] systems)
    {
        var go = new GameObject(type + " state");
        var setuper = go.AddComponent<GameStateSetuper>();
        setuper.type = type;
        setuper.allowedTransitions = allowed;
        foreach (Type t in systems) new GameObject(t.Name, go.Transform).AddComponent(t);
        return setuper;
    }

    public static GameStateInstaller Installer(params EGamestate[] order)
    {
        var installer = new GameObject("installer").AddComponent<GameStateInstaller>();
        installer.getFromScene = true;
        installer.useArray = true;
        installer.gameStatesOrder = order;
        return installer;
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
