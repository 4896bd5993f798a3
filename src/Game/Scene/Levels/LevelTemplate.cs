/*
 * Turns a parsed level file into a tree of scene objects. The template only holds the level data;
 * each build makes a new LevelBuilder, so the id lookups and the list of inactive objects belong
 * to one build and are not shared between instances. Build order carries meaning: the builder
 * finds objects by the ids recorded as they were made, so walls, characters and targets come
 * before the path that names them. Objects marked inactive are only noted while building and are
 * switched off together at the end. An id that finds nothing gives an empty reference, not an
 * exception.
 */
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
    /// <summary>
    /// The base call runs before this body, so a null level is refused in DisplayName before
    /// anything is stored.
    /// </summary>
    public LevelTemplate(LevelFile i_Level, string? i_File = null) : base(DisplayName(i_Level))
    {
        Level = i_Level;
        File = i_File;
    }

    private static string DisplayName(LevelFile i_Level)
    {
        ArgumentNullException.ThrowIfNull(i_Level);
        // A blank name counts as missing: a name of spaces with GUID "ab" gives "Level ab".
        return string.IsNullOrWhiteSpace(i_Level.Name) ? "Level " + i_Level.Guid : i_Level.Name;
    }

    /// <summary>
    /// Held by reference, not copied, so a change made to the level later shows in the next build.
    /// </summary>
    public LevelFile Level { get; }
    public string? File { get; }
    /// <summary>
    /// Empty, not null, when the level carries no GUID.
    /// </summary>
    public string Guid => Level.Guid ?? "";

    /// <summary>True when the level holds a boss character.</summary>
    public bool IsBoss => Level.HasBoss;

    protected override void Build(SceneObject root) => new LevelBuilder(Level, root).Build();

    /// <summary>Builds one level tree; objects are made in file order so hierarchy order is authoring order.</summary>
    private sealed class LevelBuilder(LevelFile level, SceneObject root)
    {
        /// <summary>
        /// Scene objects by id, filled by both Place overloads and by BuildCharacter, and read by
        /// BuildTriggers. Ids are case-sensitive here; if one is repeated, the later object
        /// replaces the earlier.
        /// </summary>
        private readonly Dictionary<string, SceneObject> m_ById = new(StringComparer.Ordinal);
        /// <summary>
        /// The typed maps let references be resolved without a component search. Only objects with
        /// an id enter them, so one without an id is built but cannot be referred to.
        /// </summary>
        private readonly Dictionary<string, Wall> m_Walls = new(StringComparer.Ordinal);
        private readonly Dictionary<string, CharacterBase> m_Characters = new(StringComparer.Ordinal);
        private readonly Dictionary<string, TargetBase> m_Targets = new(StringComparer.Ordinal);
        /// <summary>
        /// Objects the file marks as inactive, collected during the build and switched off in its
        /// last step.
        /// </summary>
        private readonly List<SceneObject> m_Inactive = [];

        public void Build()
        {
            // Added before the rest of the tree; its path is filled in further down, once the
            // points exist.
            var levelObject = root.AddComponent<LevelObject>();
            levelObject.m_PlayerHealthStart = level.PlayerHealthStart;
            levelObject.m_IsBoss = level.HasBoss;

            if (level.Ground is { } g) BuildGround(g);
            BuildLights();
            var walls = root.CreateChild("Walls");
            foreach (var w in level.Walls) BuildWall(walls, w);
            var characters = root.CreateChild("Characters");
            foreach (var c in level.Characters) BuildCharacter(characters, c);
            // Needs every character built first: a hostage-taker may stand in the file before the
            // hostage it names, so linking inside the loop above would miss it.
            LinkCharacters();
            var targets = root.CreateChild("Targets");
            foreach (var t in level.Targets) BuildTarget(targets, t);
            // Points look up walls, characters and targets, so all three groups must exist by now;
            // moved earlier, the points would silently lose their references.
            levelObject.m_Path = BuildPath();
            BuildPickupsAndProps();
            // Comes after the pickups and props so that their ids are already recorded when a
            // trigger looks up what it enables.
            BuildTriggers();
            BuildScenery();
            LevelAtmosphere.Apply(root, level);
            // switched off last, so objects built inactive still take part in the references above
            foreach (var o in m_Inactive) o.SetActive(false);
        }

        /// <summary>
        /// Makes an empty object from local values. Without an id it takes the fallback name and is
        /// not recorded; without a position it sits at the parent's origin. An inactive object
        /// stays on for now and is only queued.
        /// </summary>
        private SceneObject Place(SceneObject i_Parent, string? i_Id, string i_Fallback, Vector3? i_Position, Vector3 i_Rotation, bool i_Active = true)
        {
            var o = i_Parent.CreateChild(i_Id ?? i_Fallback);
            o.Transform.LocalPosition = i_Position ?? Vector3.Zero;
            o.Transform.LocalRotation = Rotation.Euler(i_Rotation);
            if (i_Id is not null) m_ById[i_Id] = o;
            if (!i_Active) m_Inactive.Add(o);
            return o;
        }

        /// <summary>Builds <paramref name="i_Template"/> at a placed object's position and rotation, named by its id.</summary>
        private SceneObject Place(SceneObject i_Parent, Template i_Template, string? i_Id, Vector3? i_Position, Vector3 i_Rotation, bool i_Active)
        {
            var parent = i_Parent.Transform;
            // Instantiate is given a world pose, so the file's local values go through the parent
            // first: under an unrotated, unscaled parent at (10, 0, 0), position (0, 0, 5) becomes
            // (10, 0, 5).
            var o = i_Template.Instantiate(i_Parent.Scene, parent, parent.TransformPoint(i_Position ?? Vector3.Zero), parent.WorldRotation * Rotation.Euler(i_Rotation));
            if (i_Id is not null)
            {
                // Without an id the object keeps the name its template gave it.
                o.Name = i_Id;
                m_ById[i_Id] = o;
            }
            if (!i_Active) m_Inactive.Add(o);
            return o;
        }

        // the spike ball templates of the radii this level uses
        private readonly Dictionary<float, SpikeBallTemplate> m_SpikeBalls = [];

        private SpikeBallTemplate SpikeBalls(float i_Radius)
        {
            // One template per exact radius: three balls of 0.6 and one of 0.8 make two templates
            // in this build.
            if (!m_SpikeBalls.TryGetValue(i_Radius, out var template)) m_SpikeBalls[i_Radius] = template = SpikeBallTemplate.WithRadius(i_Radius);
            return template;
        }

        private void BuildGround(GroundSpec g)
        {
            var o = Place(root, null, "Ground", g.Position, Vector3.Zero);
            o.Tag = SceneNames.TagGround;
            o.Layer = SceneNames.LayerGround;
            var ground = o.AddComponent<Ground>();
            var schemes = GameConfig.Instance?.GraphicData.ColorSchemesData;
            // Lowered by half the thickness so the top face lies at the ground's position: with
            // thickness 1 the box is centred at -0.5 and reaches from -1 to 0.
            var size = o.CreateChild("Size", new Vector3(0f, -g.Size.Y * 0.5f, 0f));
            size.Layer = SceneNames.LayerGround;
            size.Tag = SceneNames.TagGround;
            size.Transform.LocalScale = g.Size;
            // solid: ragdolls, debris and coins land on it, bullets stop on it
            size.AddComponent<BoxCollider>();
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
                // A kind that cannot be parsed falls back to directional.
                light.Kind = LevelFileChecker.TryParseKind<LightKind>(spec.Kind, out var k) ? k : LightKind.Directional;
                light.Color = spec.Color;
                light.Intensity = spec.Intensity;
                // Only a directional light gets the engine's Light; an ambient one is carried by
                // its LevelLight alone.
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
            // Raised by half its height so the wall stands on its position: a height of 1 puts the
            // centre at 0.5. The scale goes on this child, not on the wall object, because the
            // cover points below are children of that object and would otherwise have their
            // offsets stretched by the wall's size.
            var size = o.CreateChild("Size", new Vector3(0f, w.Size.Y * 0.5f, 0f));
            size.Transform.LocalScale = w.Size;
            // cover counts as ground: it stops bullets and blocks the opponents' aim rays
            size.Tag = SceneNames.TagGround;
            size.Layer = SceneNames.LayerGround;
            size.AddComponent<BoxCollider>();
            var r = size.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Box;
            r.Material = new Material(new Color(0.62f, 0.6f, 0.58f));
            wall.m_Size = size.Transform;
            // As children of the wall, the cover points turn with it: an offset of -0.7 along z
            // lies on the +0.7 side once the wall is turned 180 degrees about the vertical axis.
            wall.m_CoverPosition = o.CreateChild("CoverPosition", w.CoverOffset).Transform;
            wall.m_CoverPositionEnemy = o.CreateChild("CoverPositionEnemy", w.EnemyCoverOffset).Transform;
            if (w.Id is not null) m_Walls[w.Id] = wall;
        }

        private void BuildCharacter(SceneObject i_Parent, CharacterSpec c)
        {
            // An unknown kind builds nothing and records no id, so references to it later come out
            // empty.
            if (!LevelFileChecker.TryParseKind<CharacterKind>(c.Kind, out var kind)) return;
            var character = FromTemplate(i_Parent, kind, c) ?? PlaceholderModels.Character(i_Parent, kind);
            var o = character.SceneObject;
            o.Name = c.Id ?? kind.ToString();
            o.Transform.LocalPosition = c.Position ?? Vector3.Zero;
            o.Transform.LocalRotation = Rotation.Euler(c.Rotation);
            if (c.Id is not null) m_ById[c.Id] = o;
            if (!c.Active) m_Inactive.Add(o);
            ApplySettings(character, c);
            CharacterTemplates.GiveEffects(character);
            if (c.Id is not null) m_Characters[c.Id] = character;
        }

        /// <summary>
        /// The kind's registered template built at the character's place; null without one, or when it fails (reported
        /// once per kind, and the stand-in takes its place so the level can still be played).
        /// </summary>
        private static CharacterBase? FromTemplate(SceneObject i_Parent, CharacterKind i_Kind, CharacterSpec c)
        {
            var template = CharacterTemplates.Get(i_Kind);
            if (template is null) return null;
            var parent = i_Parent.Transform;
            // Children at this index or later were added by this attempt. With 2 children before
            // and one left by a failed build, the clean-up touches index 2 only and spares the
            // characters already placed. It walks from the last child down, so removing one does
            // not shift those still to visit.
            int before = parent.ChildCount;
            try
            {
                var at = parent.TransformPoint(c.Position ?? Vector3.Zero);
                var o = template.Instantiate(i_Parent.Scene, parent, at, parent.WorldRotation * Rotation.Euler(c.Rotation));
                if (o.GetComponent<CharacterBase>() is { } character) return character;
                Log.ErrorOnce("character-template:" + i_Kind, $"character template '{template.Name}' for {i_Kind} builds no character; a stand-in is placed instead");
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Shares its key with the report above, so a kind is logged once whichever way it
                // fails.
                Log.ErrorOnce("character-template:" + i_Kind,
                    $"character template '{template.Name}' for {i_Kind} failed to build: {ex.GetType().Name}: {ex.Message}; a stand-in is placed instead");
            }
            // whatever it built is switched off first, so none of it wakes before it goes
            for (int i = parent.ChildCount - 1; i >= before; i--)
            {
                var broken = parent.GetChild(i).SceneObject;
                broken.SetActive(false);
                broken.Destroy();
            }
            return null;
        }

        /// <summary>The level file's own settings of a character, written over its template's before anything starts.</summary>
        private static void ApplySettings(CharacterBase i_Character, CharacterSpec c)
        {
            // The built class decides, not the kind in the file, so settings meant for another
            // kind are ignored. A setting left out, or an empty skin list, keeps the template's
            // value; skin names are copied, so the character does not share the level's list.
            switch (i_Character)
            {
                case CharacterBossSimpleShoot boss:
                    if (c.StartHealth is { } health) boss.m_StartHealth = health;
                    if (c.Skins is { Count: > 0 } bossSkins) boss.m_SkinsData.m_Skins = [.. bossSkins];
                    break;
                case CharacterHostage hostage:
                    if (c.Skins is { Count: > 0 } skins) hostage.m_SkinsData.m_Skins = [.. skins];
                    break;
                case CharacterAxe axe:
                    if (c.AttackOffset is { } offset) axe.m_AttackOffset = offset;
                    break;
                case CharacterShooterHostage taker:
                    if (c.DelayToShoot is { } delay) taker.m_AimData.DelayToShoot = delay;
                    break;
            }
        }

        private void LinkCharacters()
        {
            foreach (var c in level.Characters)
            {
                // Characters without an id, or whose kind was not recognised, are not in the map
                // and are passed over.
                if (c?.Id is null || !m_Characters.TryGetValue(c.Id, out var character)) continue;
                // A wall id that is given but unknown clears the reference; one left out leaves
                // the template's own untouched. The hostage below follows the same rule.
                if (character is CharacterShooterEnemy shooter && c.WallCover is not null)
                    shooter.m_WallCover = m_Walls.GetValueOrDefault(c.WallCover);
                if (character is CharacterShooterHostage taker && c.Hostage is not null)
                    taker.m_AimData.Hostage = m_Characters.GetValueOrDefault(c.Hostage);
            }
        }

        private void BuildTarget(SceneObject i_Parent, TargetSpec t)
        {
            if (!LevelFileChecker.TryParseKind<TargetKind>(t.Kind, out var kind)) return;
            // Plain targets are the default arm; unknown kinds have already been turned away
            // above.
            Template template = kind switch
            {
                TargetKind.Barrel => BarrelTemplate.Instance,
                TargetKind.CoinBox => CoinBoxTemplate.Instance,
                _ => TargetTemplate.Instance,
            };
            // Each of these templates must put a TargetBase on the object it returns; the lines
            // below use it without a null check.
            var target = Place(i_Parent, template, t.Id, t.Position, t.Rotation, t.Active).GetComponent<TargetBase>()!;
            // A radius left out becomes -1, which falls in the range that leaves the choice to the
            // configuration.
            if (target is Barrel barrel) barrel.m_ExplosionRadius = t.ExplosionRadius ?? -1f;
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
                // Ids that match no built character drop out and the rest keep their order: ["a",
                // "x"] with only "a" built gives one enemy. Targets are filtered the same way.
                p.m_Enemies = [.. spec.Enemies.Select(id => m_Characters.GetValueOrDefault(id)).OfType<CharacterBase>()];
                p.m_Targets = [.. spec.Targets.Select(id => m_Targets.GetValueOrDefault(id)).OfType<TargetBase>()];
                // Called only after the wall is set, since the alignment depends on it.
                p.AlignToWall();
                points[i] = p;
            }
            path.m_PathPoints = points;
            return path;
        }

        private void BuildPickupsAndProps()
        {
            // Each group gets its parent object only when the level has something to put in it.
            if (level.Gems.Count > 0)
            {
                var gems = root.CreateChild("Gems");
                foreach (var g in level.Gems)
                {
                    Place(gems, CoinTemplate.Gem, g.Id, g.Position, Vector3.Zero, g.Active).GetComponent<Gem>()!.m_Count = g.Count;
                }
            }
            if (level.SpikeBalls.Count > 0)
            {
                var balls = root.CreateChild("SpikeBalls");
                foreach (var s in level.SpikeBalls)
                {
                    Place(balls, SpikeBalls(s.Radius), s.Id, s.Position, Vector3.Zero, s.Active);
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
                    // An unknown or missing shape is drawn as a box.
                    r.Primitive = LevelFileChecker.TryParseKind<PrimitiveType>(p.Shape, out var shape) ? shape : PrimitiveType.Box;
                    r.Material = new Material(p.Color);
                }
            }
        }

        private void BuildScenery()
        {
            if (level.Scenery.Count == 0) return;
            var scenery = root.CreateChild("Scenery");
            foreach (var s in level.Scenery)
            {
                // Named by id, else by kind, else "Scenery".
                var o = Place(scenery, s.Id, s.Kind ?? "Scenery", s.Position, s.Rotation);
                o.Transform.LocalScale = s.Scale;
                SceneryTemplates.Build(o, s);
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
                // Finds objects queued as inactive too, because they are recorded by id like the
                // others; those are the ones a trigger can usefully switch on. A missing or
                // unknown id leaves the trigger with no object.
                enable.m_GO = t.Enables is null ? null : m_ById.GetValueOrDefault(t.Enables);
            }
        }
    }
}
