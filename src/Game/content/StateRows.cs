using Engine.Core;

namespace Tabrel.Content;

/// <summary>
/// Turns state rows into the scene's state descriptions (one object per row, one child object per system) and the
/// state installer over them. The game scene and the tests' small scenes are built through here alike.
/// </summary>
internal static class StateRows
{
    /// <summary>
    /// Builds the descriptions under a new "GameStates" object and returns the installer, which walks the rows' start
    /// steps. Rows with wiring need refs.
    /// </summary>
    public static GameStateInstaller Build(IReadOnlyList<StateRow> rows, SceneRefs? refs = null)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var root = new GameObject("GameStates");
        var setupers = new GameStateSetuper[rows.Count];
        bool wired = false;
        for (int i = 0; i < rows.Count; i++)
        {
            StateRow row = rows[i];
            var setuper = new GameObject(row.Type + "State", root.Transform).AddComponent<GameStateSetuper>();
            setuper.type = row.Type;
            setuper.isRestarting = row.Restarting;
            // Copies: the machine keeps the arrays it is given, and the rows serve every scene run.
            setuper.allowedTransitions = (EGamestate[])row.Allowed.Clone();
            setuper.useAdditionalStates = row.Before.Length + row.After.Length > 0;
            setuper.additionalStatesInTheBegining = (EGamestate[])row.Before.Clone();
            setuper.additionalStatesInTheEnd = (EGamestate[])row.After.Clone();
            setuper.useAdditionalScreens = row.Screens.Length > 0;
            setuper.additionalScreens = (EGamestate[])row.Screens.Clone();
            foreach (SystemRow system in row.Systems)
            {
                system.AddTo(new GameObject(system.Type.Name, setuper.Transform));
                wired |= system.Wired;
            }
            setupers[i] = setuper;
        }

        EGamestate[] order = StartOrderOf(rows);
        var installer = root.AddComponent<GameStateInstaller>();
        installer.useArray = true;
        installer.getFromScene = false;
        installer.gameStateSetupers = setupers;
        installer.gameStatesOrder = order;
        installer.firstGameState = order.Length > 0 ? order[0] : default;

        if (wired) Wire(rows, setupers, refs ?? throw new ArgumentException("Rows that wire their systems need the scene's refs.", nameof(refs)));
        return installer;
    }

    /// <summary>
    /// Sets the rows' scene fields, once every system exists, so a row may point at a system of a later row or state.
    /// Systems are found in the registry the installer will make of these descriptions; where it would refuse them,
    /// nothing is wired and the installer's one error line says why when it starts.
    /// </summary>
    private static void Wire(IReadOnlyList<StateRow> rows, GameStateSetuper[] setupers, SceneRefs refs)
    {
        var registry = new Dictionary<Type, GameSystem>();
        if (GameStateInstaller.Collect(setupers, registry, new GameSystem[setupers.Length][]) != null) return;
        refs.Systems = registry;
        for (int r = 0; r < rows.Count; r++)
            foreach (SystemRow row in rows[r].Systems)
                if (row.Wired) row.Configure(registry[row.Type], refs);
    }

    /// <summary>The states with a start step, by step; two rows on one step are a content error.</summary>
    internal static EGamestate[] StartOrderOf(IReadOnlyList<StateRow> rows)
    {
        var steps = new SortedDictionary<int, EGamestate>();
        for (int i = 0; i < rows.Count; i++)
        {
            StateRow row = rows[i];
            if (row.Start <= 0) continue;
            if (!steps.TryAdd(row.Start, row.Type))
                throw new InvalidOperationException($"GameScene: {steps[row.Start]} and {row.Type} both take start step {row.Start}.");
        }
        var order = new EGamestate[steps.Count];
        steps.Values.CopyTo(order, 0);
        return order;
    }
}
