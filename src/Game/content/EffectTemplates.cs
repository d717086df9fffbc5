using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tabrel.Content.Figures;

namespace Tabrel.Content;

/// <summary>The effect templates the crowds and the battle copy: join puffs, the floating "+1" and the removal burst.</summary>
public sealed class EffectTemplates
{
    public required GameObject PlayerPuff;
    public required GameObject BotPuff;
    public required GameObject PlusText;
    public required GameObject Spot;
    /// <summary>Water thrown up where a figure or a strike meets the sea.</summary>
    public required GameObject Splash;
    /// <summary>Dust thrown up where a hammer lands on a quarter.</summary>
    public required GameObject Dust;
    /// <summary>A strike's hit: the hammer's head slamming onto the quarter, which drops away into the sea.</summary>
    public required GameObject Slam;

    /// <summary>Where the effects' pool descriptions go; the pool installer sets up everything under it.</summary>
    public const string PoolFolder = "Pooling";

    /// <summary>Copies made up front per effect, enough for a crowd joining at once; a pool grows when it runs dry.</summary>
    private const int PoolSize = 12;

    /// <summary>Removal bursts come a whole battle line at a time, more than a join's worth.</summary>
    private const int SpotPoolSize = 32;

    /// <summary>A hit throws dust four ways at once.</summary>
    private const int DustPoolSize = 24;

    /// <summary>Builds the templates and describes a pool for each, so joins and removals make no new objects.</summary>
    public static EffectTemplates Build()
    {
        var effects = new EffectTemplates
        {
            PlayerPuff = Burst("Player puff", Palette.Player.WithAlpha(0.7f), 0.6f, 0.45f),
            BotPuff = Burst("Bot puff", Palette.Opponent.WithAlpha(0.7f), 0.6f, 0.45f),
            PlusText = Plus(),
            Spot = Burst("Spot", Color.White.WithAlpha(0.85f), 0.9f, 0.35f),
            Splash = Burst("Splash", Palette.Splash.WithAlpha(0.85f), 1.6f, 0.6f),
            Dust = Burst("Dust", Palette.Dust.WithAlpha(0.8f), 0.9f, 0.45f),
            Slam = null!,
        };
        effects.Slam = BuildSlam(effects.Dust, effects.Splash);
        foreach (GameObject template in new[] { effects.PlayerPuff, effects.BotPuff, effects.PlusText, effects.Spot, effects.Splash, effects.Dust, effects.Slam })
        {
            // Each copy goes back through its lifetime, so the pool sets no return time of its own.
            var pool = new Tabrel.Pooling.Pool { Name = template.Name, template = template, capacity = template == effects.Spot ? SpotPoolSize : template == effects.Dust ? DustPoolSize : PoolSize, poolTime = 0f };
            Engine.Storage.Resources.Register(PoolFolder + "/" + template.Name, pool);
        }
        return effects;
    }

    private static GameObject Burst(string name, Color color, float size, float seconds)
    {
        GameObject template = GameObject.CreateTemplate(name);
        MeshRenderer shape = FigureFactory.Renderer(template, PrimitiveShape.Sphere, new Material(name, color), new Vector3(size, size, size), Vector3.Zero);
        Puff puff = template.AddComponent<Puff>();
        puff.shape = shape;
        puff.seconds = seconds;
        template.AddComponent<Lifetime>().seconds = seconds;
        return template;
    }

    /// <summary>Long enough for a quarter of the highest platform to reach the sea.</summary>
    private const float SlamSeconds = 2.5f;

    private static GameObject BuildSlam(GameObject dust, GameObject splash)
    {
        GameObject template = GameObject.CreateTemplate("Slam");
        var head = new GameObject("Head", template.Transform);
        var floor = new GameObject("Floor", template.Transform);
        StrikeSlam slam = template.AddComponent<StrikeSlam>();
        slam.head = FigureFactory.Renderer(head, PrimitiveShape.Box, Materials.Hammer, new Vector3(1.2f, 0.7f, 1.2f), Vector3.Zero);
        slam.floor = FigureFactory.Renderer(floor, PrimitiveShape.DiscSector, Materials.SectorA, Vector3.One, Vector3.Zero);
        slam.dust = dust;
        slam.splash = splash;
        template.AddComponent<Lifetime>().seconds = SlamSeconds;
        return template;
    }

    private static GameObject Plus()
    {
        GameObject template = GameObject.CreateTemplate("Plus text");
        var labelObject = new GameObject("Label", template.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        TextMesh label = labelObject.AddComponent<TextMesh>();
        label.Text = "+1";
        label.CharacterSize = 0.9f;
        label.OutlineColor = Color.White.WithAlpha(0.9f);
        FloatingLabel floating = template.AddComponent<FloatingLabel>();
        floating.label = label;
        template.AddComponent<Lifetime>().seconds = floating.seconds;
        return template;
    }
}
