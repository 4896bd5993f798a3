using System.Numerics;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Data;
using QX.Game.Objects;
using Path = QX.Game.Objects.Path;

namespace QX.Game.SceneContent;

/// <summary>
/// A level template read from a level file; building it makes the level's object tree: the ground, the lights under
/// a light root, the walls, the path and its points, the characters, targets, pickups, props and triggers.
/// </summary>
public sealed class LevelTemplate : Template
{
    public LevelTemplate(LevelFile i_Level, string? i_File = null) : base(DisplayName(i_Level))
    {
        Level = i_Level;
        File = i_File;
    }

    private static string DisplayName(LevelFile i_Level)
    {
        ArgumentNullException.ThrowIfNull(i_Level);
        return string.IsNullOrWhiteSpace(i_Level.Name) ? "Level " + i_Level.Guid : i_Level.Name;
    }

    public LevelFile Level { get; }
    public string? File { get; }
    public string Guid => Level.Guid ?? "";

    /// <summary>True when the level holds a boss character.</summary>
    public bool IsBoss => Level.HasBoss;

    protected override void Build(SceneObject root) => new LevelBuilder(Level, root).Build();

    /// <summary>Builds one level tree; objects are made in file order so hierarchy order is authoring order.</summary>
    private sealed class LevelBuilder(LevelFile level, SceneObject root)
    {
        private readonly Dictionary<string, SceneObject> m_ById = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Wall> m_Walls = new(StringComparer.Ordinal);
        private readonly Dictionary<string, CharacterBase> m_Characters = new(StringComparer.Ordinal);
        private readonly Dictionary<string, TargetBase> m_Targets = new(StringComparer.Ordinal);
        private readonly List<SceneObject> m_Inactive = [];

        public void Build()
        {
            var levelObject = root.AddComponent<LevelObject>();
            levelObject.m_PlayerHealthStart = level.PlayerHealthStart;
            levelObject.m_IsBoss = level.HasBoss;

            if (level.Ground is { } g) BuildGround(g);
            BuildLights();
            var walls = root.CreateChild("Walls");
            foreach (var w in level.Walls) BuildWall(walls, w);
            var characters = root.CreateChild("Characters");
            foreach (var c in level.Characters) BuildCharacter(characters, c);
            LinkCharacters();
            var targets = root.CreateChild("Targets");
            foreach (var t in level.Targets) BuildTarget(targets, t);
            levelObject.m_Path = BuildPath();
            BuildPickupsAndProps();
            BuildTriggers();
            // switched off last, so objects built inactive still take part in the references above
            foreach (var o in m_Inactive) o.SetActive(false);
        }

        private SceneObject Place(SceneObject i_Parent, string? i_Id, string i_Fallback, Vector3? i_Position, Vector3 i_Rotation, bool i_Active = true)
        {
            var o = i_Parent.CreateChild(i_Id ?? i_Fallback);
            o.Transform.LocalPosition = i_Position ?? Vector3.Zero;
            o.Transform.LocalRotation = Rotation.Euler(i_Rotation);
            if (i_Id is not null) m_ById[i_Id] = o;
            if (!i_Active) m_Inactive.Add(o);
            return o;
        }

        private void BuildGround(GroundSpec g)
        {
            var o = Place(root, null, "Ground", g.Position, Vector3.Zero);
            o.Tag = SceneNames.TagGround;
            o.Layer = SceneNames.LayerGround;
            var ground = o.AddComponent<Ground>();
            var schemes = GameConfig.Instance?.GraphicData.ColorSchemesData;
            var size = o.CreateChild("Size", new Vector3(0f, -g.Size.Y * 0.5f, 0f));
            size.Layer = SceneNames.LayerGround;
            size.Transform.LocalScale = g.Size;
            var renderer = size.AddComponent<MeshRenderer>();
            renderer.Primitive = PrimitiveType.Box;
            renderer.CastShadow = false;
            // the shared ground material takes the level's colour scheme on every new game
            renderer.Material = schemes?.GroundMaterial ?? new Material(schemes?.CurrentColorScheme.Ground ?? new Color(0.55f, 0.75f, 0.45f));
            ground.m_Renderer = renderer;
            ground.m_Size = size.Transform;
        }

        private void BuildLights()
        {
            var o = root.CreateChild("LightRoot");
            o.AddComponent<LightRoot>();
            for (int i = 0; i < level.Lights.Count; i++)
            {
                var spec = level.Lights[i];
                var l = Place(o, null, "Light " + i, Vector3.Zero, spec.Rotation);
                var light = l.AddComponent<LevelLight>();
                light.Kind = LevelFileChecker.TryParseKind<LightKind>(spec.Kind, out var k) ? k : LightKind.Directional;
                light.Color = spec.Color;
                light.Intensity = spec.Intensity;
                if (light.Kind == LightKind.Directional)
                {
                    var sun = l.AddComponent<Light>();
                    sun.Color = spec.Color;
                    sun.Intensity = spec.Intensity;
                }
            }
        }

        private void BuildWall(SceneObject i_Parent, WallSpec w)
        {
            var o = Place(i_Parent, w.Id, "Wall", w.Position, w.Rotation);
            var wall = o.AddComponent<Wall>();
            var size = o.CreateChild("Size", new Vector3(0f, w.Size.Y * 0.5f, 0f));
            size.Transform.LocalScale = w.Size;
            var r = size.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Box;
            r.Material = new Material(new Color(0.62f, 0.6f, 0.58f));
            wall.m_Size = size.Transform;
            wall.m_CoverPosition = o.CreateChild("CoverPosition", w.CoverOffset).Transform;
            wall.m_CoverPositionEnemy = o.CreateChild("CoverPositionEnemy", w.EnemyCoverOffset).Transform;
            if (w.Id is not null) m_Walls[w.Id] = wall;
        }

        private void BuildCharacter(SceneObject i_Parent, CharacterSpec c)
        {
            if (!LevelFileChecker.TryParseKind<CharacterKind>(c.Kind, out var kind)) return;
            var o = Place(i_Parent, c.Id, kind.ToString(), c.Position, c.Rotation, c.Active);
            o.Tag = SceneNames.TagCharacter;
            o.Layer = SceneNames.LayerCharacter;
            CharacterBase character = kind switch
            {
                CharacterKind.Player => o.AddComponent<CharacterPlayer>(),
                CharacterKind.ShooterEnemy => o.AddComponent<CharacterShooterEnemy>(),
                CharacterKind.Boss => o.AddComponent<CharacterBossSimpleShoot>(),
                CharacterKind.Axe => o.AddComponent<CharacterAxe>(),
                CharacterKind.Hostage => o.AddComponent<CharacterHostage>(),
                _ => o.AddComponent<CharacterShooterHostage>(),
            };
            switch (character)
            {
                case CharacterBossSimpleShoot boss:
                    boss.m_StartHealth = c.StartHealth ?? -1;
                    boss.m_SkinsData.m_Skins = [.. c.Skins ?? []];
                    break;
                case CharacterHostage hostage:
                    hostage.m_SkinsData.m_Skins = [.. c.Skins ?? []];
                    break;
                case CharacterAxe axe:
                    axe.m_AttackOffset = c.AttackOffset ?? -0.3f;
                    break;
                case CharacterShooterHostage taker:
                    taker.m_AimData.DelayToShoot = c.DelayToShoot ?? -1f;
                    break;
            }
            var schemes = GameConfig.Instance?.GraphicData.ColorSchemesData;
            var colour = schemes?.GetCharacterColor(character.TypeCharacter) ?? SideColour(character.TypeCharacter);
            var idle = kind switch
            {
                CharacterKind.Axe => HumanoidClip.AxeIdle,
                CharacterKind.Hostage => HumanoidClip.HostageFear,
                CharacterKind.Player => HumanoidClip.Idle,
                _ => HumanoidClip.AimRifle,
            };
            PlaceholderModels.Humanoid(o, kind == CharacterKind.Boss ? (colour * 0.75f) with { A = 1f } : colour, idle,
                i_Gun: kind is not (CharacterKind.Axe or CharacterKind.Hostage), i_Axe: kind == CharacterKind.Axe);
            if (kind == CharacterKind.Boss) o.Transform.LocalScale *= 1.35f;
            // a kinematic body so trigger volumes and bullets meet the character
            o.AddComponent<PhysicsBody>().IsKinematic = true;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            if (kind == CharacterKind.Boss) o.Transform.LocalScale = new Vector3(1.35f);
            if (c.Id is not null) m_Characters[c.Id] = character;
        }

        private static Color SideColour(CharacterBase.eTypeCharacter i_Side) => i_Side switch
        {
            CharacterBase.eTypeCharacter.Player => new Color(0.2f, 0.45f, 0.95f),
            CharacterBase.eTypeCharacter.Enemy => new Color(0.85f, 0.2f, 0.2f),
            _ => new Color(0.95f, 0.85f, 0.3f),
        };

        private void LinkCharacters()
        {
            foreach (var c in level.Characters)
            {
                if (c?.Id is null || !m_Characters.TryGetValue(c.Id, out var character)) continue;
                if (character is CharacterShooterEnemy shooter && c.WallCover is not null)
                    shooter.m_WallCover = m_Walls.GetValueOrDefault(c.WallCover);
                if (character is CharacterShooterHostage taker && c.Hostage is not null)
                    taker.m_AimData.Hostage = m_Characters.GetValueOrDefault(c.Hostage);
            }
        }

        private void BuildTarget(SceneObject i_Parent, TargetSpec t)
        {
            if (!LevelFileChecker.TryParseKind<TargetKind>(t.Kind, out var kind)) return;
            var o = Place(i_Parent, t.Id, kind.ToString(), t.Position, t.Rotation, t.Active);
            o.Tag = SceneNames.TagTarget;
            o.Layer = SceneNames.LayerTarget;
            TargetBase target;
            switch (kind)
            {
                case TargetKind.Barrel:
                    var barrel = o.AddComponent<Barrel>();
                    barrel.m_ExplosionRadius = t.ExplosionRadius ?? -1f;
                    PlaceholderModels.Shape(o, "Model", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.7f, 1.1f, 0.7f), new Color(0.85f, 0.25f, 0.15f));
                    target = barrel;
                    break;
                case TargetKind.CoinBox:
                    target = o.AddComponent<CoinBox>();
                    PlaceholderModels.Shape(o, "Model", PrimitiveType.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f), new Color(0.95f, 0.75f, 0.2f));
                    break;
                default:
                    target = o.AddComponent<TargetBase>();
                    PlaceholderModels.Shape(o, "Model", PrimitiveType.Box, new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.2f), new Color(0.95f, 0.95f, 0.95f));
                    break;
            }
            target.m_Health = t.Health;
            target.m_IsNeedToKill = t.NeedToKill;
            if (t.Id is not null) m_Targets[t.Id] = target;
        }

        private Path BuildPath()
        {
            var o = root.CreateChild("Path");
            var path = o.AddComponent<Path>();
            var points = new PathPoint[level.Path.Count];
            for (int i = 0; i < points.Length; i++)
            {
                var spec = level.Path[i];
                var p = Place(o, spec.Id, "PathPoint " + i, spec.Position, Vector3.Zero).AddComponent<PathPoint>();
                p.m_Wall = spec.Wall is null ? null : m_Walls.GetValueOrDefault(spec.Wall);
                p.m_Enemies = [.. spec.Enemies.Select(id => m_Characters.GetValueOrDefault(id)).OfType<CharacterBase>()];
                p.m_Targets = [.. spec.Targets.Select(id => m_Targets.GetValueOrDefault(id)).OfType<TargetBase>()];
                p.AlignToWall();
                points[i] = p;
            }
            path.m_PathPoints = points;
            return path;
        }

        private void BuildPickupsAndProps()
        {
            if (level.Gems.Count > 0)
            {
                var gems = root.CreateChild("Gems");
                foreach (var g in level.Gems)
                {
                    var o = Place(gems, g.Id, "Gem", g.Position, Vector3.Zero, g.Active);
                    o.AddComponent<Gem>().m_Count = g.Count;
                    PlaceholderModels.Shape(o, "Model", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.4f, 0.08f, 0.4f), new Color(1f, 0.82f, 0.2f));
                }
            }
            if (level.SpikeBalls.Count > 0)
            {
                var balls = root.CreateChild("SpikeBalls");
                foreach (var s in level.SpikeBalls)
                {
                    var o = Place(balls, s.Id, "SpikeBall", s.Position, Vector3.Zero, s.Active);
                    o.AddComponent<SpikeBall>();
                    PlaceholderModels.Shape(o, "Model", PrimitiveType.Sphere, Vector3.Zero, new Vector3(s.Radius * 2f), new Color(0.3f, 0.3f, 0.34f));
                }
            }
            if (level.Props.Count > 0)
            {
                var props = root.CreateChild("Props");
                foreach (var p in level.Props)
                {
                    var o = Place(props, p.Id, "Prop", p.Position, p.Rotation, p.Active);
                    o.Transform.LocalScale = p.Scale;
                    var r = o.AddComponent<MeshRenderer>();
                    r.Primitive = LevelFileChecker.TryParseKind<PrimitiveType>(p.Shape, out var shape) ? shape : PrimitiveType.Box;
                    r.Material = new Material(p.Color);
                }
            }
        }

        private void BuildTriggers()
        {
            if (level.Triggers.Count == 0) return;
            var triggers = root.CreateChild("Triggers");
            foreach (var t in level.Triggers)
            {
                // the volume's extent is the object's scale; the physics trigger is sized from it
                var o = Place(triggers, t.Id, "EnableGO", t.Position, Vector3.Zero);
                o.Transform.LocalScale = t.Size;
                o.AddComponent<BoxCollider>().IsTrigger = true;
                var enable = o.AddComponent<EnableGO>();
                enable.m_GO = t.Enables is null ? null : m_ById.GetValueOrDefault(t.Enables);
            }
        }
    }
}
