using System.Numerics;
using System.Text.Json.Serialization;
using QX.Engine;

namespace QX.Game.SceneContent;

/// <summary>
/// One level as a designer writes it in <c>Content/levels/*.json</c>. Every placed object may carry an <c>id</c>;
/// ids are unique within the level and are how path points, walls, hostage-takers and enable-triggers refer to
/// other objects. Values left out take the defaults below; <see cref="LevelFileChecker"/> checks ranges and references.
/// </summary>
public sealed class LevelFile
{
    /// <summary>The schema an editor checks the file against; the game ignores it.</summary>
    [JsonPropertyName("$schema")] public string? Schema { get; set; }
    [JsonPropertyName("guid")] public string? Guid { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    /// <summary>-1 or 0: the configured default health.</summary>
    [JsonPropertyName("playerHealthStart")] public int PlayerHealthStart { get; set; } = -1;
    [JsonPropertyName("ground")] public GroundSpec? Ground { get; set; }
    [JsonPropertyName("lights")] public List<LightSpec> Lights { get; set; } = [];
    [JsonPropertyName("walls")] public List<WallSpec> Walls { get; set; } = [];
    [JsonPropertyName("path")] public List<PathPointSpec> Path { get; set; } = [];
    [JsonPropertyName("characters")] public List<CharacterSpec> Characters { get; set; } = [];
    [JsonPropertyName("targets")] public List<TargetSpec> Targets { get; set; } = [];
    [JsonPropertyName("gems")] public List<GemSpec> Gems { get; set; } = [];
    [JsonPropertyName("spikeBalls")] public List<SpikeBallSpec> SpikeBalls { get; set; } = [];
    [JsonPropertyName("props")] public List<PropSpec> Props { get; set; } = [];
    [JsonPropertyName("triggers")] public List<TriggerSpec> Triggers { get; set; } = [];
    [JsonPropertyName("scenery")] public List<ScenerySpec> Scenery { get; set; } = [];

    /// <summary>True when the level holds a boss character.</summary>
    [JsonIgnore] public bool HasBoss => Characters?.Exists(c => c?.Kind == nameof(CharacterKind.Boss)) == true;
}

public sealed class GroundSpec
{
    [JsonPropertyName("position")] public Vector3 Position { get; set; }
    /// <summary>Width (x), thickness (y) and length (z).</summary>
    [JsonPropertyName("size")] public Vector3 Size { get; set; } = new(14f, 1f, 60f);
}

public enum LightKind { Directional, Ambient }

public sealed class LightSpec
{
    [JsonPropertyName("kind")] public string? Kind { get; set; } = nameof(LightKind.Directional);
    /// <summary>Euler degrees; a directional light shines along its forward axis.</summary>
    [JsonPropertyName("rotation")] public Vector3 Rotation { get; set; } = new(50f, -30f, 0f);
    [JsonPropertyName("color")] public Color Color { get; set; } = Color.White;
    [JsonPropertyName("intensity")] public float Intensity { get; set; } = 1f;
}

public sealed class WallSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("rotation")] public Vector3 Rotation { get; set; }
    /// <summary>Width, height and depth; taller than 1.01 is high cover.</summary>
    [JsonPropertyName("size")] public Vector3 Size { get; set; } = new(3f, 1f, 0.4f);
    /// <summary>Where the player stands, relative to the wall.</summary>
    [JsonPropertyName("coverOffset")] public Vector3 CoverOffset { get; set; } = new(0f, 0f, -0.7f);
    /// <summary>Where an enemy stands, relative to the wall.</summary>
    [JsonPropertyName("enemyCoverOffset")] public Vector3 EnemyCoverOffset { get; set; } = new(0f, 0f, 0.7f);
}

public sealed class PathPointSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("wall")] public string? Wall { get; set; }
    [JsonPropertyName("enemies")] public List<string> Enemies { get; set; } = [];
    [JsonPropertyName("targets")] public List<string> Targets { get; set; } = [];
}

public enum CharacterKind { Player, ShooterEnemy, Boss, Axe, Hostage, ShooterHostage }

/// <summary>A character; the settings after <see cref="Active"/> apply only to the kinds named on them.</summary>
public sealed class CharacterSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("rotation")] public Vector3 Rotation { get; set; }
    [JsonPropertyName("active")] public bool Active { get; set; } = true;
    /// <summary>ShooterEnemy: the id of the wall it ducks behind.</summary>
    [JsonPropertyName("wallCover")] public string? WallCover { get; set; }
    /// <summary>Boss: start health; ≤ 0 lets the configuration decide.</summary>
    [JsonPropertyName("startHealth")] public int? StartHealth { get; set; }
    /// <summary>Boss, Hostage: skin names to choose from.</summary>
    [JsonPropertyName("skins")] public List<string>? Skins { get; set; }
    /// <summary>Axe: added to a swing's reach.</summary>
    [JsonPropertyName("attackOffset")] public float? AttackOffset { get; set; }
    /// <summary>ShooterHostage: the id of the hostage it threatens.</summary>
    [JsonPropertyName("hostage")] public string? Hostage { get; set; }
    /// <summary>ShooterHostage: aiming time before the shot; negative lets the configuration decide.</summary>
    [JsonPropertyName("delayToShoot")] public float? DelayToShoot { get; set; }
}

public enum TargetKind { Target, Barrel, CoinBox }

public sealed class TargetSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("rotation")] public Vector3 Rotation { get; set; }
    [JsonPropertyName("active")] public bool Active { get; set; } = true;
    [JsonPropertyName("health")] public int Health { get; set; } = 1;
    [JsonPropertyName("needToKill")] public bool NeedToKill { get; set; }
    /// <summary>Barrel: blast radius; ≤ 0 lets the configuration decide.</summary>
    [JsonPropertyName("explosionRadius")] public float? ExplosionRadius { get; set; }
}

public sealed class GemSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("active")] public bool Active { get; set; } = true;
    [JsonPropertyName("count")] public int Count { get; set; } = 1;
}

public sealed class SpikeBallSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("active")] public bool Active { get; set; } = true;
    [JsonPropertyName("radius")] public float Radius { get; set; } = 0.6f;
}

public sealed class PropSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("shape")] public string? Shape { get; set; } = nameof(PrimitiveType.Box);
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("rotation")] public Vector3 Rotation { get; set; }
    [JsonPropertyName("scale")] public Vector3 Scale { get; set; } = Vector3.One;
    [JsonPropertyName("color")] public Color Color { get; set; } = new(0.7f, 0.7f, 0.72f);
    [JsonPropertyName("active")] public bool Active { get; set; } = true;
}

/// <summary>A volume that switches an object on when a character enters it.</summary>
public sealed class TriggerSpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    [JsonPropertyName("size")] public Vector3 Size { get; set; } = new(4f, 2f, 1f);
    /// <summary>The id of the object to switch on.</summary>
    [JsonPropertyName("enables")] public string? Enables { get; set; }
}

/// <summary>A piece of scenery built from one of the scenery templates; its solid parts block shots and sight.</summary>
public sealed class ScenerySpec
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("position")] public Vector3? Position { get; set; }
    /// <summary>Euler degrees; only the turn about the vertical axis keeps a piece standing.</summary>
    [JsonPropertyName("rotation")] public Vector3 Rotation { get; set; }
    [JsonPropertyName("scale")] public Vector3 Scale { get; set; } = Vector3.One;
    /// <summary>The main colour; left out, the kind's own.</summary>
    [JsonPropertyName("color")] public Color? Color { get; set; }
}
