/*
 * Turns a parsed level into a list of problems, each with the JSON path of its place, and goes on
 * after a fault so that one run reports many. Check makes a Context for the level, and Run takes
 * it through the level's own values, then the registration of ids, then the checks of each list.
 * Two maps join these steps: m_Ids, against which references are resolved, and m_Listed, which
 * path points fill and the character and target checks read. Kinds arrive as text and are parsed
 * here, so a misspelt one becomes a problem like any other.
 */
using System.Globalization;
using System.Numerics;
using QX.Engine;
using QX.Game.Data;

namespace QX.Game.SceneContent;

/// <summary>
/// Checks a parsed level: required values, ranges, the ids objects refer to each other by, and that the level can be
/// played (one player, at least one path point, every enemy and must-kill target listed by a path point).
/// </summary>
public static class LevelFileChecker
{
    public const float k_WorldLimit = 1000f;
    /// <summary>
    /// Bounds a boss's start health and a target's health; the player has the lower limit below.
    /// </summary>
    public const int k_MaxHealth = 999;
    public const int k_MaxPlayerHealth = 99;
    public const int k_MaxLights = 8;
    /// <summary>
    /// ContentSchema's id pattern repeats this number.
    /// </summary>
    public const int k_MaxIdLength = 40;
    public const int k_MaxWalls = 200;
    public const int k_MaxPathPoints = 100;
    public const int k_MaxCharacters = 200;
    public const int k_MaxTargets = 200;
    public const int k_MaxGems = 500;
    public const int k_MaxSpikeBalls = 100;
    public const int k_MaxProps = 500;
    public const int k_MaxTriggers = 100;
    public const int k_MaxScenery = 500;
    public const int k_MaxSkins = 32;

    /// <summary>
    /// One kind for each list whose objects may carry an id. The names reach the messages through
    /// Describe, so a name of two words needs its own case there.
    /// </summary>
    private enum IdKind { Wall, PathPoint, Character, Target, Gem, SpikeBall, Prop, Trigger, Scenery }

    /// <summary>
    /// JsonPath is the place of the id itself, such as "$.walls[0].id". Spec is the very object
    /// from the level, which callers cast by Kind or compare by reference.
    /// </summary>
    private sealed record IdEntry(IdKind Kind, string JsonPath, object Spec);

    /// <summary>
    /// An empty result means the level passed. The level itself must not be null, while null lists
    /// inside it are reported; i_File only labels the problems.
    /// </summary>
    public static List<ContentProblem> Check(LevelFile i_Level, string i_File)
    {
        var c = new Context(i_File);
        c.Run(i_Level);
        // sight lines only mean something once every reference resolves
        if (c.Problems.Count == 0) c.Problems.AddRange(LevelSightLines.Check(i_Level, i_File));
        return c.Problems;
    }

    /// <summary>
    /// Filled by the first IsCharacterLook call and then kept, so names added to the templates
    /// after that are not seen.
    /// </summary>
    private static HashSet<string>? s_CharacterLooks;

    /// <summary>Whether <paramref name="i_Name"/> is a look one of the character skins can show (what a level's skin lists name).</summary>
    public static bool IsCharacterLook(string i_Name) =>
        (s_CharacterLooks ??= new HashSet<string>(CharacterSkins.Templates.SelectMany(t => t.SkinNames), StringComparer.Ordinal)).Contains(i_Name);

    /// <summary>The kind named by <paramref name="i_Text"/>, by exact member name only (no numbers, no other case).</summary>
    public static bool TryParseKind<T>(string? i_Text, out T o_Kind) where T : struct, Enum
    {
        // On failure o_Kind holds the zero member, which for CharacterKind is Player, so callers
        // must test the result before they use it.
        o_Kind = default;
        // The name is compared first because Enum.TryParse alone also takes numbers: "3" would
        // come out as CharacterKind.Axe.
        return i_Text is not null && Enum.GetNames<T>().Contains(i_Text, StringComparer.Ordinal) && Enum.TryParse(i_Text, false, out o_Kind);
    }

    /// <summary>
    /// Holds the state of one run. Ids and listings stay in it, so each level needs a Context of
    /// its own.
    /// </summary>
    private sealed class Context(string file)
    {
        public readonly List<ContentProblem> Problems = [];
        /// <summary>
        /// One map for all lists, so a gem and a wall cannot share an id. Case counts: "Wall1" and
        /// "wall1" are two ids.
        /// </summary>
        private readonly Dictionary<string, IdEntry> m_Ids = new(StringComparer.Ordinal);
        // objects listed by a path point, with where
        private readonly Dictionary<object, string> m_Listed = new(ReferenceEqualityComparer.Instance);

        private void Fault(string i_Path, string i_Message) => Problems.Add(new ContentProblem(file, i_Path, i_Message));

        public void Run(LevelFile l)
        {
            if (string.IsNullOrWhiteSpace(l.Guid)) Fault("$.guid", "is missing: every level needs a GUID (config.json refers to it)");
            else if (!System.Guid.TryParse(l.Guid, out _)) Fault("$.guid", $"{ContentProblem.Quote(l.Guid)} is not a GUID");
            // A null name does not match the pattern, so the name may be left out; exactly 80
            // characters still pass.
            if (l.Name is { Length: > 80 }) Fault("$.name", "is longer than 80 characters");
            // Only the upper end is tested, since -1 and 0 stand for the configured default.
            if (l.PlayerHealthStart > k_MaxPlayerHealth)
                Fault("$.playerHealthStart", $"must be at most {k_MaxPlayerHealth} (or -1 for the configured default), not {l.PlayerHealthStart}");

            if (l.Ground is null) Fault("$.ground", "is missing: a level needs a ground");
            else
            {
                // The ground's position is not nullable, so a left-out one is the origin and is
                // never reported as missing.
                CheckPosition(l.Ground.Position, "$.ground.position");
                var s = l.Ground.Size;
                if (s.X is < 1f or > 500f || s.Z is < 1f or > 500f) Fault("$.ground.size", "width and length must be between 1 and 500");
                if (s.Y is <= 0f or > 10f) Fault("$.ground.size", "thickness must be above 0 and at most 10");
            }

            // Lights have no ids and nothing refers to them, so a null list here does not stop the
            // checks below.
            if (NotNull(l.Lights, "$.lights"))
            {
                if (l.Lights.Count > k_MaxLights) Fault("$.lights", $"at most {k_MaxLights} lights");
                ForEach(l.Lights, "$.lights", CheckLight);
            }

            // ids first, so references may point forwards
            bool lists = NotNull(l.Walls, "$.walls") & NotNull(l.Path, "$.path") & NotNull(l.Characters, "$.characters")
                & NotNull(l.Targets, "$.targets") & NotNull(l.Gems, "$.gems") & NotNull(l.SpikeBalls, "$.spikeBalls")
                & NotNull(l.Props, "$.props") & NotNull(l.Triggers, "$.triggers") & NotNull(l.Scenery, "$.scenery");
            // The single & above evaluates every operand, so all null lists are reported in one
            // run; && would stop at the first. Leaving here keeps the counts and loops below from
            // meeting null.
            if (!lists) return;
            // A list over its limit is reported and its items are still checked.
            AtMost(l.Walls.Count, k_MaxWalls, "$.walls", "walls");
            AtMost(l.Path.Count, k_MaxPathPoints, "$.path", "path points");
            AtMost(l.Characters.Count, k_MaxCharacters, "$.characters", "characters");
            AtMost(l.Targets.Count, k_MaxTargets, "$.targets", "targets");
            AtMost(l.Gems.Count, k_MaxGems, "$.gems", "gems");
            AtMost(l.SpikeBalls.Count, k_MaxSpikeBalls, "$.spikeBalls", "spike balls");
            AtMost(l.Props.Count, k_MaxProps, "$.props", "props");
            AtMost(l.Triggers.Count, k_MaxTriggers, "$.triggers", "triggers");
            AtMost(l.Scenery.Count, k_MaxScenery, "$.scenery", "pieces of scenery");
            // The order decides who keeps a doubled id: if a wall and a gem are both "a", the wall
            // holds it and the gem is reported.
            RegisterIds(l.Walls, "$.walls", IdKind.Wall, w => w.Id);
            RegisterIds(l.Path, "$.path", IdKind.PathPoint, p => p.Id);
            RegisterIds(l.Characters, "$.characters", IdKind.Character, ch => ch.Id);
            RegisterIds(l.Targets, "$.targets", IdKind.Target, t => t.Id);
            RegisterIds(l.Gems, "$.gems", IdKind.Gem, g => g.Id);
            RegisterIds(l.SpikeBalls, "$.spikeBalls", IdKind.SpikeBall, s => s.Id);
            RegisterIds(l.Props, "$.props", IdKind.Prop, p => p.Id);
            RegisterIds(l.Triggers, "$.triggers", IdKind.Trigger, t => t.Id);
            RegisterIds(l.Scenery, "$.scenery", IdKind.Scenery, s => s.Id);

            ForEach(l.Walls, "$.walls", CheckWall);
            if (l.Path.Count == 0) Fault("$.path", "a level needs at least one path point");
            // Must run before the characters and targets, because it fills m_Listed; otherwise
            // every enemy would be reported as not listed.
            ForEach(l.Path, "$.path", CheckPathPoint);
            ForEach(l.Characters, "$.characters", CheckCharacter);
            // The increment stands last in the condition, so it counts only characters whose kind
            // parsed as Player. The first makes it 1 and passes; the second makes it 2 and is
            // reported at its own index. If the only player's kind is misspelt, the level gets
            // both the unknown-kind and the missing-player problem.
            int players = 0;
            for (int i = 0; i < l.Characters.Count; i++)
                if (l.Characters[i] is { } ch && TryParseKind<CharacterKind>(ch.Kind, out var k) && k == CharacterKind.Player && ++players > 1)
                    Fault($"$.characters[{i}]", "a level has exactly one player; this is another");
            if (players == 0) Fault("$.characters", "a level needs a player (a character of kind \"Player\")");
            ForEach(l.Targets, "$.targets", CheckTarget);
            ForEach(l.Gems, "$.gems", CheckGem);
            ForEach(l.SpikeBalls, "$.spikeBalls", CheckSpikeBall);
            ForEach(l.Props, "$.props", CheckProp);
            ForEach(l.Triggers, "$.triggers", CheckTrigger);
            ForEach(l.Scenery, "$.scenery", CheckScenery);
        }

        /// <summary>
        /// The limit itself is allowed: 200 walls pass, 201 are reported.
        /// </summary>
        private void AtMost(int i_Count, int i_Max, string i_Path, string i_What)
        {
            if (i_Count > i_Max) Fault(i_Path, string.Create(CultureInfo.InvariantCulture, $"at most {i_Max} {i_What}, not {i_Count}"));
        }

        /// <summary>
        /// A left-out list keeps its empty default and passes; only null is a fault. Callers must
        /// not touch the list when this returns false.
        /// </summary>
        private bool NotNull<T>(List<T>? i_List, string i_Path)
        {
            if (i_List is not null) return true;
            Fault(i_Path, "must be a list (write [] for none)");
            return false;
        }

        /// <summary>
        /// Builds each item's path from its zero-based index, so the third wall is "$.walls[2]",
        /// and the check appends the member's name. Null items are reported here, so the checks
        /// themselves can rely on an object.
        /// </summary>
        private void ForEach<T>(List<T> i_List, string i_Path, Action<T, string> i_Check) where T : class
        {
            for (int i = 0; i < i_List.Count; i++)
            {
                string path = $"{i_Path}[{i}]";
                if (i_List[i] is null) Fault(path, "is null");
                else i_Check(i_List[i], path);
            }
        }

        private void RegisterIds<T>(List<T> i_List, string i_Path, IdKind i_Kind, Func<T, string?> i_Id) where T : class
        {
            for (int i = 0; i < i_List.Count; i++)
            {
                // An object without an id is fine here and just cannot be referred to. Null items
                // are skipped without a report because ForEach reports them later.
                if (i_List[i] is not { } spec || i_Id(spec) is not { } id) continue;
                string path = $"{i_Path}[{i}].id";
                if (!IsValidId(id))
                {
                    Fault(path, $"{ContentProblem.Quote(id)} is not a valid id (1 to {k_MaxIdLength} letters, digits, '-' or '_')");
                    // A malformed id is not registered, so references to it are reported as
                    // unresolved as well.
                    continue;
                }
                // The first holder keeps the id, and references resolve to it, not to the later
                // object.
                if (m_Ids.TryGetValue(id, out var first))
                {
                    Fault(path, $"id '{id}' is already used at {first.JsonPath}");
                    continue;
                }
                m_Ids[id] = new IdEntry(i_Kind, path, spec);
            }
        }

        /// <summary>
        /// The empty string fails on length, and only ASCII letters and digits count: "wall_1"
        /// passes, "wall 1" does not.
        /// </summary>
        private static bool IsValidId(string id) =>
            id.Length is > 0 and <= k_MaxIdLength && id.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');

        /// <summary>Resolves a reference; reports a missing or wrong-kind target.</summary>
        private IdEntry? Resolve(string i_Id, string i_Path, IdKind i_Wanted, string i_What)
        {
            // Null tells the caller that the fault is already reported, so callers add nothing.
            // i_What brings its own article, as in "a wall", because it goes straight into the
            // sentence.
            if (!m_Ids.TryGetValue(i_Id, out var e))
            {
                Fault(i_Path, $"refers to {i_What} {ContentProblem.Quote(i_Id)}, but the level has no object with that id");
                return null;
            }
            // Callers rely on this test when they cast the entry's Spec to the record of the
            // wanted kind.
            if (e.Kind != i_Wanted)
            {
                Fault(i_Path, $"refers to {ContentProblem.Quote(i_Id)} as {i_What}, but {e.JsonPath} is a {Describe(e.Kind)}");
                return null;
            }
            return e;
        }

        /// <summary>
        /// Lower-casing alone would turn PathPoint into "pathpoint"; one-word kinds such as Wall
        /// need no case.
        /// </summary>
        private static string Describe(IdKind k) => k switch
        {
            IdKind.PathPoint => "path point",
            IdKind.SpikeBall => "spike ball",
            _ => k.ToString().ToLowerInvariant(),
        };

        private void CheckPosition(Vector3? i_Position, string i_Path)
        {
            if (i_Position is not { } p)
            {
                Fault(i_Path, "is missing");
                return;
            }
            // Each axis is tested alone and the limit itself is inside: (1000, -1000, 0) passes,
            // (0, 1000.5, 0) does not.
            if (MathF.Abs(p.X) > k_WorldLimit || MathF.Abs(p.Y) > k_WorldLimit || MathF.Abs(p.Z) > k_WorldLimit)
                Fault(i_Path, $"is outside the world (each coordinate within ±{k_WorldLimit.ToString(CultureInfo.InvariantCulture)})");
        }

        /// <summary>
        /// Zero is refused on every axis. The upper bound is the caller's: 50 for walls, 500 for
        /// props, 20 for scenery and 100 for triggers.
        /// </summary>
        private void CheckSize(Vector3 s, float i_Max, string i_Path)
        {
            if (s.X <= 0f || s.Y <= 0f || s.Z <= 0f || s.X > i_Max || s.Y > i_Max || s.Z > i_Max)
                Fault(i_Path, $"each component must be above 0 and at most {i_Max.ToString(CultureInfo.InvariantCulture)}");
        }

        private void CheckLight(LightSpec i_Light, string i_Path)
        {
            if (!TryParseKind<LightKind>(i_Light.Kind, out _)) Fault(i_Path + ".kind", UnknownKind<LightKind>(i_Light.Kind));
            if (i_Light.Intensity is < 0f or > 8f) Fault(i_Path + ".intensity", "must be between 0 and 8");
        }

        private void CheckWall(WallSpec w, string i_Path)
        {
            // RegisterIds passes over a missing id, so it has to be caught here; walls are the
            // only records that must have one.
            if (w.Id is null) Fault(i_Path + ".id", "is missing: path points and enemies refer to walls by id");
            CheckPosition(w.Position, i_Path + ".position");
            CheckSize(w.Size, 50f, i_Path + ".size");
            // The straight-line distance over all three axes: (6, 0, 8) has length 10 and just
            // passes.
            if (w.CoverOffset.Length() > 10f) Fault(i_Path + ".coverOffset", "must be within 10 of the wall");
            if (w.EnemyCoverOffset.Length() > 10f) Fault(i_Path + ".enemyCoverOffset", "must be within 10 of the wall");
        }

        private void CheckPathPoint(PathPointSpec p, string i_Path)
        {
            CheckPosition(p.Position, i_Path + ".position");
            // The resolved wall is not needed; the call is made for the problem it reports.
            if (p.Wall is not null) Resolve(p.Wall, i_Path + ".wall", IdKind.Wall, "a wall");
            if (NotNull(p.Enemies, i_Path + ".enemies"))
                for (int i = 0; i < p.Enemies.Count; i++)
                {
                    string path = $"{i_Path}.enemies[{i}]";
                    if (p.Enemies[i] is not { } id) { Fault(path, "is null"); continue; }
                    if (Resolve(id, path, IdKind.Character, "a character") is not { } e) continue;
                    // The cast holds because Resolve returns only entries registered as
                    // characters.
                    var ch = (CharacterSpec)e.Spec;
                    if (TryParseKind<CharacterKind>(ch.Kind, out var k) && k == CharacterKind.Player)
                        Fault(path, $"'{id}' is the player; a path point lists only the enemies and hostages of its zone");
                    else MarkListed(ch, id, path);
                }
            if (NotNull(p.Targets, i_Path + ".targets"))
                for (int i = 0; i < p.Targets.Count; i++)
                {
                    string path = $"{i_Path}.targets[{i}]";
                    if (p.Targets[i] is not { } id) { Fault(path, "is null"); continue; }
                    // The result is null for a bad reference, so only targets that exist are
                    // marked.
                    if (Resolve(id, path, IdKind.Target, "a target") is { } e) MarkListed(e.Spec, id, path);
                }
        }

        /// <summary>
        /// Compares objects by reference and remembers the first place. A second mention is
        /// reported even when it stands in the same path point.
        /// </summary>
        private void MarkListed(object i_Spec, string i_Id, string i_Path)
        {
            if (m_Listed.TryGetValue(i_Spec, out var first)) Fault(i_Path, $"'{i_Id}' is already listed at {first}; an object belongs to one path point");
            else m_Listed[i_Spec] = i_Path;
        }

        /// <summary>
        /// A null kind of a target reads "is missing; one of: Target, Barrel, CoinBox".
        /// </summary>
        private static string UnknownKind<T>(string? i_Text) where T : struct, Enum =>
            (i_Text is null ? "is missing" : $"{ContentProblem.Quote(i_Text)} is not a known kind") + "; one of: " + string.Join(", ", Enum.GetNames<T>());

        private void CheckCharacter(CharacterSpec ch, string i_Path)
        {
            CheckPosition(ch.Position, i_Path + ".position");
            // Everything below depends on the kind, and a failed parse leaves Player in it, so
            // going on would judge the character by the wrong rules.
            if (!TryParseKind<CharacterKind>(ch.Kind, out var kind))
            {
                Fault(i_Path + ".kind", UnknownKind<CharacterKind>(ch.Kind));
                return;
            }
            // Reports a setting that is present on a kind that does not use it, whatever its
            // value. Skins on an Axe give "applies only to Boss and Hostage, not to Axe".
            void OnlyFor(bool i_IsSet, string i_Field, params CharacterKind[] i_Kinds)
            {
                if (i_IsSet && !i_Kinds.Contains(kind))
                    Fault($"{i_Path}.{i_Field}", $"applies only to {string.Join(" and ", i_Kinds)}, not to {kind}");
            }
            OnlyFor(ch.WallCover is not null, "wallCover", CharacterKind.ShooterEnemy);
            OnlyFor(ch.StartHealth is not null, "startHealth", CharacterKind.Boss);
            OnlyFor(ch.Skins is not null, "skins", CharacterKind.Boss, CharacterKind.Hostage);
            OnlyFor(ch.AttackOffset is not null, "attackOffset", CharacterKind.Axe);
            OnlyFor(ch.Hostage is not null, "hostage", CharacterKind.ShooterHostage);
            OnlyFor(ch.DelayToShoot is not null, "delayToShoot", CharacterKind.ShooterHostage);

            if (kind == CharacterKind.Player && !ch.Active) Fault(i_Path + ".active", "the player must be active");
            // The kind is tested again so that a misplaced wallCover, already reported above, does
            // not bring a second problem about its id.
            if (ch.WallCover is not null && kind == CharacterKind.ShooterEnemy) Resolve(ch.WallCover, i_Path + ".wallCover", IdKind.Wall, "a wall");
            // A null does not match the pattern, and zero or less passes because it leaves the
            // health to the configuration.
            if (ch.StartHealth is > k_MaxHealth) Fault(i_Path + ".startHealth", $"must be at most {k_MaxHealth} (or -1 for the configured health)");
            if (ch.Skins is not null) AtMost(ch.Skins.Count, k_MaxSkins, i_Path + ".skins", "skins");
            if (ch.Skins is not null)
                for (int i = 0; i < ch.Skins.Count; i++)
                    if (string.IsNullOrWhiteSpace(ch.Skins[i])) Fault($"{i_Path}.skins[{i}]", "a skin name must not be empty");
                    else if (!IsCharacterLook(ch.Skins[i]))
                        Fault($"{i_Path}.skins[{i}]", $"{ContentProblem.Quote(ch.Skins[i])} is no look of the character skins (for example {string.Join(", ", CharacterSkins.OpponentLooks)})");
            // The pattern is false for null, so a left-out offset passes; -5 and 5 are both
            // allowed.
            if (ch.AttackOffset is < -5f or > 5f) Fault(i_Path + ".attackOffset", "must be between -5 and 5");
            if (ch.DelayToShoot is > 60f) Fault(i_Path + ".delayToShoot", "must be at most 60 seconds (or -1 for the configured delay)");
            if (kind == CharacterKind.ShooterHostage)
            {
                // Three cases: no id at all, an id that Resolve rejects and reports itself, and a
                // character that exists but is of another kind. The last needs its own look,
                // because IdKind only says that the object is a character.
                if (ch.Hostage is null) Fault(i_Path + ".hostage", "is missing: a hostage-taker needs the id of its hostage");
                else if (Resolve(ch.Hostage, i_Path + ".hostage", IdKind.Character, "a hostage") is { } h
                    && !(TryParseKind<CharacterKind>(((CharacterSpec)h.Spec).Kind, out var hk) && hk == CharacterKind.Hostage))
                    Fault(i_Path + ".hostage", $"{ContentProblem.Quote(ch.Hostage)} is not a Hostage");
            }
            // Covers ShooterEnemy, Boss, Axe and ShooterHostage, also when they start inactive.
            // The lookup is by object, so an enemy without an id always fails: no path point can
            // name it.
            if (kind is not (CharacterKind.Player or CharacterKind.Hostage) && !m_Listed.ContainsKey(ch))
                Fault(i_Path, "this enemy is not listed by any path point, so it never wakes and the level cannot be won");
        }

        private void CheckTarget(TargetSpec t, string i_Path)
        {
            CheckPosition(t.Position, i_Path + ".position");
            // The radius rule needs a known kind, hence the else. The checks after it do not
            // depend on the kind, so an unknown one does not end the method as it does for
            // characters.
            if (!TryParseKind<TargetKind>(t.Kind, out var kind)) Fault(i_Path + ".kind", UnknownKind<TargetKind>(t.Kind));
            else if (t.ExplosionRadius is not null && kind != TargetKind.Barrel) Fault(i_Path + ".explosionRadius", $"applies only to Barrel, not to {kind}");
            if (t.Health is < 1 or > k_MaxHealth) Fault(i_Path + ".health", $"must be between 1 and {k_MaxHealth}");
            if (t.ExplosionRadius is > 50f) Fault(i_Path + ".explosionRadius", "must be at most 50 (or -1 for the configured radius)");
            // Only must-kill targets have to be listed; others may stand outside every path point.
            if (t.NeedToKill && !m_Listed.ContainsKey(t))
                Fault(i_Path, "this target must be destroyed but is not listed by any path point, so the player never stops for it");
        }

        private void CheckGem(GemSpec g, string i_Path)
        {
            CheckPosition(g.Position, i_Path + ".position");
            // Both ends are allowed, and a left-out count is 1.
            if (g.Count is < 1 or > 1000) Fault(i_Path + ".count", "must be between 1 and 1000");
        }

        private void CheckSpikeBall(SpikeBallSpec s, string i_Path)
        {
            CheckPosition(s.Position, i_Path + ".position");
            if (s.Radius is <= 0f or > 5f) Fault(i_Path + ".radius", "must be above 0 and at most 5");
        }

        private void CheckProp(PropSpec p, string i_Path)
        {
            CheckPosition(p.Position, i_Path + ".position");
            // A left-out shape is Box by default and passes; null or an unknown name is reported.
            if (!TryParseKind<PrimitiveType>(p.Shape, out _)) Fault(i_Path + ".shape", UnknownKind<PrimitiveType>(p.Shape));
            CheckSize(p.Scale, 500f, i_Path + ".scale");
        }

        private void CheckScenery(ScenerySpec s, string i_Path)
        {
            CheckPosition(s.Position, i_Path + ".position");
            if (!TryParseKind<SceneryKind>(s.Kind, out _)) Fault(i_Path + ".kind", UnknownKind<SceneryKind>(s.Kind));
            CheckSize(s.Scale, 20f, i_Path + ".scale");
            var r = s.Rotation;
            // Each angle is tested alone, and a full turn of 360 either way is still allowed.
            if (MathF.Abs(r.X) > 360f || MathF.Abs(r.Y) > 360f || MathF.Abs(r.Z) > 360f) Fault(i_Path + ".rotation", "each angle must be within ±360 degrees");
        }

        private void CheckTrigger(TriggerSpec t, string i_Path)
        {
            CheckPosition(t.Position, i_Path + ".position");
            CheckSize(t.Size, 100f, i_Path + ".size");
            // Looks the id up directly instead of through Resolve, because a trigger may switch on
            // an object of any kind that has an id, another trigger included. Only its own object,
            // found by reference, is refused.
            if (t.Enables is null) Fault(i_Path + ".enables", "is missing: the id of the object the trigger switches on");
            else if (!m_Ids.TryGetValue(t.Enables, out var e)) Fault(i_Path + ".enables", $"refers to {ContentProblem.Quote(t.Enables)}, but the level has no object with that id");
            else if (ReferenceEquals(e.Spec, t)) Fault(i_Path + ".enables", "a trigger cannot switch itself on");
        }
    }
}
