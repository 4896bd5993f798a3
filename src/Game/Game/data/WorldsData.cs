/*
 * Maps a level number counted from 1 to its world and to the entry that names its level asset. The
 * authored worlds are walked first by subtracting their level counts, and what remains falls into
 * equal blocks of generated levels. For such a block, the start and finish numbers computed here
 * are passed to the random world data, which uses them as the key of the one generated world it
 * holds. The world's contents come from a shuffled order of pool positions that is built on first
 * use and then read round and round. That state is in memory and kept out of the JSON.
 */
using System.Text.Json.Serialization;
using QX.Engine;
using QX.Game.SceneContent;

namespace QX.Game.Data;

/// <summary>
/// Levels grouped into worlds: the authored worlds in order, then endless generated worlds of
/// <see cref="m_RandomLevelSize"/> levels drawn from a shuffled pool of non-boss levels.
/// </summary>
public sealed class WorldsData
{
    [JsonInclude, JsonPropertyName("worlds")]
    public List<WorldData> m_Worlds = [];

    [JsonInclude, JsonPropertyName("randomWorld")]
    public RandomWorldData m_RandomWorldData = new();

    [JsonInclude, JsonPropertyName("randomLevelSize")]
    public int m_RandomLevelSize = 4;

    /// <summary>
    /// Without a game configuration the level counts as 1, so the properties below still answer.
    /// </summary>
    private static int CurrentLevelNumber => GameConfig.Instance?.LevelData.Level ?? 1;

    [JsonIgnore] public int WorldIndex => getWorldIndex(CurrentLevelNumber);
    [JsonIgnore] public int WorldLevelStart => getWorldLevelStart(CurrentLevelNumber);
    [JsonIgnore] public int WorldLevelFinish => getWorldLevelFinish(CurrentLevelNumber);
    [JsonIgnore] public WorldData CurrentWorld => GetWorld(CurrentLevelNumber);
    [JsonIgnore] public WorldData.LevelObjectData CurrentLevel => GetLevel(CurrentLevelNumber);
    [JsonIgnore] public bool IsBossLevel => LevelHaveBoss(CurrentLevelNumber);

    /// <summary>
    /// With authored worlds of 3 and 5 levels and a random size of 4, level 13 starts at r = 12,
    /// drops to 9 and then 4, and gives 2 + 4 / 4 = world 3, counted from 0.
    /// </summary>
    public int getWorldIndex(int i_Level)
    {
        int r = i_Level - 1;
        for (int w = 0; w < m_Worlds.Count; w++)
        {
            r -= m_Worlds[w].LevelCount;
            if (r < 0) return w;
        }
        return m_Worlds.Count + r / RandomSize;
    }

    /// <summary>
    /// Compares by reference, so a generated world, which is not in the list, gives -1.
    /// </summary>
    public int getWorldIndex(WorldData i_WorldData) => m_Worlds.IndexOf(i_WorldData);

    public int getWorldLevelStart(int i_Level)
    {
        int w = getWorldIndex(i_Level);
        int n = m_Worlds.Count;
        int start = 1 + SumOfFirst(Math.Min(w, n));
        // Whole generated worlds before this one: with 8 authored levels in 2 worlds and size 4,
        // world 3 starts at 1 + 8 + 4 = 13.
        if (w > n) start += RandomSize * (w - n);
        return start;
    }

    /// <summary>
    /// The last level, inclusive, is the total size of all worlds up to and including this one; in
    /// the same example world 3 ends at 8 + 4 × 2 = 16.
    /// </summary>
    public int getWorldLevelFinish(int i_Level)
    {
        int k = getWorldIndex(i_Level) + 1;
        int n = m_Worlds.Count;
        int finish = SumOfFirst(Math.Min(k, n));
        if (k > n) finish += RandomSize * (k - n);
        return finish;
    }

    public WorldData GetWorld(int i_Level)
    {
        int i = i_Level - 1;
        foreach (var world in m_Worlds)
        {
            // A level number below 1 makes i negative and so lands in the first authored world.
            if (i < world.LevelCount) return world;
            i -= world.LevelCount;
        }
        return m_RandomWorldData.GetWorld(getWorldLevelStart(i_Level), getWorldLevelFinish(i_Level));
    }

    public WorldData.LevelObjectData GetLevel(int i_Level)
    {
        int i = i_Level - 1;
        foreach (var world in m_Worlds)
        {
            if (i < world.LevelCount) return world.GetLevel(i);
            i -= world.LevelCount;
        }
        int start = getWorldLevelStart(i_Level);
        // The entry is found by its offset from the world's start: level 14 in a world starting at
        // 13 is index 1.
        return m_RandomWorldData.GetWorld(start, getWorldLevelFinish(i_Level)).GetLevel(i_Level - start);
    }

    public bool LevelHaveBoss(int i_Level) => GetLevel(i_Level).IsBossLevel;

    // a size below 1 would divide by zero; the validator reports it, the game treats it as 1
    private int RandomSize => Math.Max(m_RandomLevelSize, 1);

    /// <summary>
    /// The count must not exceed the number of authored worlds, which is why callers cap it with
    /// Math.Min.
    /// </summary>
    private int SumOfFirst(int i_Count)
    {
        int sum = 0;
        for (int w = 0; w < i_Count; w++) sum += m_Worlds[w].LevelCount;
        return sum;
    }

    public sealed class WorldData
    {
        [JsonInclude, JsonPropertyName("levels")]
        public LevelObjectData[] m_LevelObjectDatas = [];

        [JsonIgnore] public int LevelCount => m_LevelObjectDatas.Length;

        // a world without levels (refused by validate) answers an entry without a level rather than throwing
        public LevelObjectData GetLevel(int i_Index) =>
            LevelCount == 0 ? new LevelObjectData() : m_LevelObjectDatas[Math.Clamp(i_Index, 0, LevelCount - 1)];

        public sealed class LevelObjectData
        {
            [JsonInclude, JsonPropertyName("level")]
            public AssetReference? m_LevelObjectRef;

            [JsonInclude, JsonPropertyName("isGift")]
            public bool IsGift;

            [JsonInclude, JsonIgnore] public int m_WorldIndex;
            [JsonInclude, JsonIgnore] public int m_LevelIndex;

            [JsonIgnore]
            public AssetReference? LevelObjectRef { get => m_LevelObjectRef; set => m_LevelObjectRef = value; }

            /// <summary>
            /// False when there is no reference or no game configuration.
            /// </summary>
            [JsonIgnore]
            public bool IsBossLevel => m_LevelObjectRef is not null && (GameConfig.Instance?.LevelData.IsBossLevel(m_LevelObjectRef) ?? false);

            [JsonIgnore]
            public LevelTemplate? LevelObject => m_LevelObjectRef is null ? null : GameConfig.Instance?.LevelData.GetLevelObject(m_LevelObjectRef);
        }
    }

    public sealed class RandomWorldData
    {
        [JsonInclude, JsonPropertyName("pool")]
        public AssetReference[] m_LevelRefs = [];

        /// <summary>
        /// Position, from 0, of the gift level in each generated world; a value outside the world's
        /// range gives no gift.
        /// </summary>
        [JsonInclude, JsonPropertyName("gift")]
        public int m_Gift = 1;

        [JsonIgnore] public IndexesData? m_SimpleIndex;
        [JsonIgnore] public BuffetWorldData? m_BuffetWorldData;

        public WorldData GetWorld(int i_Start, int i_Finish)
        {
            // Repeated questions about one range must get the same levels, so the held world is
            // returned. Only the latest range is held: asking for another replaces it, and coming
            // back draws anew.
            if (m_BuffetWorldData is { } held && held.LevelStart == i_Start && held.LevelFinish == i_Finish) return held.World;
            if (m_SimpleIndex is null)
            {
                var simple = new List<int>();
                // The list holds positions in the pool, not references, and is built once, so
                // later changes to the pool are not picked up. Without a game configuration no
                // level counts as a boss.
                for (int i = 0; i < m_LevelRefs.Length; i++)
                    if (!(GameConfig.Instance?.LevelData.IsBossLevel(m_LevelRefs[i]) ?? false)) simple.Add(i);
                if (simple.Count == 0) throw new InvalidOperationException("the random world pool holds no non-boss level");
                m_SimpleIndex = new IndexesData(simple);
            }
            int count = i_Finish - i_Start + 1;
            var world = new WorldData { m_LevelObjectDatas = new WorldData.LevelObjectData[count] };
            for (int i = 0; i < count; i++)
                world.m_LevelObjectDatas[i] = new WorldData.LevelObjectData { m_LevelObjectRef = m_LevelRefs[m_SimpleIndex.GetNewIndex()], IsGift = i == m_Gift };
            m_BuffetWorldData = new BuffetWorldData { LevelStart = i_Start, LevelFinish = i_Finish, World = world };
            return world;
        }

        public sealed class IndexesData
        {
            public int[] m_Indexes;
            public int m_Index;

            /// <summary>A uniform shuffle of <paramref name="i_Indexes"/>.</summary>
            public IndexesData(List<int> i_Indexes)
            {
                var remaining = new List<int>(i_Indexes);
                m_Indexes = new int[remaining.Count];
                for (int slot = 0; slot < m_Indexes.Length; slot++)
                {
                    // Each slot takes one of the positions still left, and removing it keeps any
                    // from being used twice.
                    int pick = RandomSource.Shared.Range(0, remaining.Count);
                    m_Indexes[slot] = remaining[pick];
                    remaining.RemoveAt(pick);
                }
            }

            public int GetNewIndex()
            {
                // Advances before reading, so the first draw is slot 1 and slot 0 comes last in
                // the lap. Three entries are read as 1, 2, 0, 1, so a world larger than the pool
                // repeats levels.
                m_Index += 1;
                return m_Indexes[m_Index % m_Indexes.Length];
            }
        }

        public sealed class BuffetWorldData
        {
            public int LevelStart;
            public int LevelFinish;
            public WorldData World = new();
        }
    }
}
