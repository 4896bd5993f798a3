using System.Globalization;
using System.Numerics;
using System.Text;
using OmbrixSDKSlim;
using QX.Engine;
using QX.Game.Characters;
using QX.Game.Objects;

namespace QX.Game.SceneContent;

/// <summary>
/// A fingerprint of what decides the game's future: the game's state, level and coins, the random source, every
/// character's place and health, the bullets in flight and every moving body. Taken in named parts, so two runs that
/// part ways can say what differs first.
/// </summary>
public static class StateHash
{
    /// <summary>One named part and its value as text (numbers exactly, floats by their bits).</summary>
    public readonly record struct Part(string Name, string Value);

    public sealed record Snapshot(IReadOnlyList<Part> Parts)
    {
        /// <summary>FNV-1a over every part's name and value.</summary>
        public string Hash
        {
            get
            {
                ulong h = 14695981039346656037UL;
                foreach (var p in Parts)
                {
                    h = Mix(h, p.Name);
                    h = Mix(h, p.Value);
                }
                return h.ToString("x16", CultureInfo.InvariantCulture);
            }
        }

        /// <summary>The names of the parts whose values differ from <paramref name="other"/>'s (a part only one has counts).</summary>
        public IReadOnlyList<string> Differences(Snapshot other)
        {
            ArgumentNullException.ThrowIfNull(other);
            var mine = Parts.ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal);
            var theirs = other.Parts.ToDictionary(p => p.Name, p => p.Value, StringComparer.Ordinal);
            var names = new List<string>();
            foreach (var p in Parts)
                if (!theirs.TryGetValue(p.Name, out var v) || v != p.Value) names.Add(p.Name);
            foreach (var p in other.Parts)
                if (!mine.ContainsKey(p.Name)) names.Add(p.Name);
            return names;
        }
    }

    public static Snapshot Take(Scene i_Scene)
    {
        ArgumentNullException.ThrowIfNull(i_Scene);
        var parts = new List<Part>();
        var game = GameManager.IsInstanceNull ? null : GameManager.Instance;
        parts.Add(new("gameState", game is null ? "-" : $"{game.GameState}/{game.ExtraGameState}"));
        var storage = StorageManager.IsInstanceNull ? null : StorageManager.Instance;
        parts.Add(new("level", storage is null ? "-" : Num(storage.CurrentLevel)));
        parts.Add(new("coins", storage is null ? "-" : Num(storage.CoinCount)));
        var (s0, s1, s2, s3) = RandomSource.Shared.State;
        parts.Add(new("random", string.Create(CultureInfo.InvariantCulture, $"{s0:x8}{s1:x8}{s2:x8}{s3:x8}")));
        parts.Add(new("timeScale", Bits(i_Scene.Time.TimeScale)));
        parts.Add(new("gameTime", i_Scene.Time.TimeSinceStart.ToString("R", CultureInfo.InvariantCulture)));

        // in scene order, which a repeated run repeats
        var characters = i_Scene.FindObjectsOfType<CharacterBase>();
        int n = 0;
        foreach (var c in characters)
        {
            string state = c is CharacterPlayer p ? "/" + p.State : "";
            parts.Add(new($"character {n++} {c.SceneObject.Name}",
                $"{Vec(c.Transform.Position)} hp {Num(c.Health)}{state}"));
        }
        parts.Add(new("characters", Num(characters.Count)));
        parts.Add(new("bullets", Num(i_Scene.FindObjectsOfType<Bullet>().Count)));

        // bodies in motion (barrels, ragdolls, debris): one hash, their number beside it
        ulong bodies = 14695981039346656037UL;
        int moving = 0;
        foreach (var b in i_Scene.FindObjectsOfType<PhysicsBody>())
        {
            if (!b.IsDynamic) continue;
            moving++;
            bodies = Mix(bodies, Vec(b.Transform.Position));
            bodies = Mix(bodies, Vec(b.Velocity));
        }
        parts.Add(new("bodies", string.Create(CultureInfo.InvariantCulture, $"{moving} {bodies:x16}")));
        return new Snapshot(parts);
    }

    private static string Num(int i_Value) => i_Value.ToString(CultureInfo.InvariantCulture);

    private static string Bits(float i_Value) => BitConverter.SingleToUInt32Bits(i_Value).ToString("x8", CultureInfo.InvariantCulture);

    private static string Vec(Vector3 i_Value) => $"{Bits(i_Value.X)},{Bits(i_Value.Y)},{Bits(i_Value.Z)}";

    private static ulong Mix(ulong i_Hash, string i_Text)
    {
        foreach (byte b in Encoding.UTF8.GetBytes(i_Text))
        {
            i_Hash ^= b;
            i_Hash *= 1099511628211UL;
        }
        i_Hash ^= 0xff;
        return i_Hash * 1099511628211UL;
    }
}
