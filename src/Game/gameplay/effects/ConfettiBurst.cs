using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Confetti: when switched on, a shower of small coloured pieces shoots up and flutters down. The pieces are made
/// once, by <see cref="Prepare"/> when the level is built (or on the first burst), and moved here (no physics).
/// </summary>
public sealed class ConfettiBurst : Component
{
    public int pieces = 80;
    public float speed = 9f;
    public float seconds = 3.5f;
    public Material[] colors = Array.Empty<Material>();

    private GameObject[] _pieces = Array.Empty<GameObject>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private Vector3[] _spin = Array.Empty<Vector3>();
    private float _age;

    /// <summary>Makes the pieces now, so the burst itself allocates nothing mid-race.</summary>
    public void Prepare()
    {
        if (_pieces.Length == 0) Make();
    }

    protected override void OnEnable()
    {
        Prepare();
        _age = 0f;
        for (int i = 0; i < _pieces.Length; i++)
        {
            _pieces[i].Transform.LocalPosition = Vector3.Zero;
            float a = Engine.Core.Random.Range(0f, MathF.PI * 2f);
            float up = Engine.Core.Random.Range(0.7f, 1f);
            float out_ = Engine.Core.Random.Range(0.15f, 0.45f);
            _velocity[i] = new Vector3(MathF.Cos(a) * out_, up, MathF.Sin(a) * out_) * speed;
            _spin[i] = new Vector3(Engine.Core.Random.Range(-400f, 400f), Engine.Core.Random.Range(-400f, 400f), 0f);
            _pieces[i].SetActive(true);
        }
    }

    private void Make()
    {
        _pieces = new GameObject[pieces];
        _velocity = new Vector3[pieces];
        _spin = new Vector3[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var piece = new GameObject("Piece", Transform);
            MeshRenderer r = piece.AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Box;
            // Big enough to read from the race camera's height.
            r.Size = new Vector3(0.42f, 0.03f, 0.26f);
            r.Material = colors.Length > 0 ? colors[i % colors.Length] : null;
            _pieces[i] = piece;
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float dt = Time.DeltaTime;
        for (int i = 0; i < _pieces.Length; i++)
        {
            GameObject p = _pieces[i];
            if (!p.ActiveSelf) continue;
            // Air drag keeps the fall a flutter.
            Vector3 v = _velocity[i];
            v.Y -= 9f * dt;
            v *= MathF.Max(0f, 1f - 1.6f * dt);
            _velocity[i] = v;
            p.Transform.LocalPosition += v * dt;
            p.Transform.Rotate(_spin[i] * dt);
            if (_age > seconds) p.SetActive(false);
        }
    }
}
