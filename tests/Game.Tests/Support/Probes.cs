using Tabrel;

namespace Game.Tests.Support;

/// <summary>Systems that write every lifecycle call to <see cref="Trace"/>; one class per letter, since a scene holds one system per class.</summary>
public static class Probes
{
    public abstract class Probe : GameSystem, IIniting, IUpdating, IFixedUpdating, IDisposing
    {
        public int Inits;
        public int Updates;
        public int FixedUpdates;
        public int Disposes;

        /// <summary>Runs inside OnUpdate, after the count and the trace line.</summary>
        public Action<Probe>? DuringUpdate;

        /// <summary>Runs inside OnInit, after the count and the trace line.</summary>
        public Action<Probe>? DuringInit;

        public string Id => GetType().Name;
        public PlayerData? Player => player;
        public GameConfig? Config => config;
        public GameData? Game => game;

        protected override void Start() => Trace.Add($"start {Id} injected={Player != null}");

        public void OnInit()
        {
            Inits++;
            Trace.Add($"init {Id} injected={Player != null && Config != null && Game != null}");
            DuringInit?.Invoke(this);
        }

        public void OnUpdate()
        {
            Updates++;
            Trace.Add($"update {Id}");
            DuringUpdate?.Invoke(this);
        }

        public void OnFixedUpdate()
        {
            FixedUpdates++;
            Trace.Add($"fixed {Id}");
        }

        public void OnDispose()
        {
            Disposes++;
            Trace.Add($"dispose {Id}");
        }
    }

    public sealed class A : Probe { }
    public sealed class B : Probe { }
    public sealed class C : Probe { }
    public sealed class D : Probe { }
    public sealed class E : Probe { }
    public sealed class F : Probe { }

    /// <summary>A system with no lifecycle interface: registered and injected, never called by the passes.</summary>
    public sealed class Bare : GameSystem
    {
        public PlayerData? Player => player;
    }
}
