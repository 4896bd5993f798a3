/*
 * Runs the claim burst from the settings in ClaimAnimationV4Data. Both StartEarnAnimation forms
 * lead to claimRoutine, which writes the total into the label, splits it with Shares and calls
 * spawn once per icon with a pause between calls. spawn hands each share to a pooled CoinEarnIcon
 * and returns its travel time, or pays the share directly when no icon can be made. The routine
 * waits out the last icon's travel time plus a closing delay, then invokes the completion
 * callback.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Serialization;
using System.Numerics;
using QX.Engine;
using QX.Game.UI.CoinEarn;

namespace QX.Game.UI;

/// <summary>
/// Pays a reward as a burst of coin icons that rise from <see cref="m_SpawnPosition"/> and fly into
/// <see cref="m_CoinEarnTargetPosition"/>; each icon pays its share on arrival, and together they pay exactly the reward.
/// </summary>
public class ClaimPanel : Component, IClaimPanel
{
    public delegate void EarnAnimationCompletedListener();

    /// <summary>The burst's look and pace (settings of the configuration).</summary>
    public sealed class ClaimAnimationV4Data
    {
        /// <summary>
        /// These limits are only reported by Check; claimRoutine itself does no more than raise the
        /// icon count to 1.
        /// </summary>
        public const int k_MaxSpawnCount = 100;
        public const float k_MaxSeconds = 10f;
        public const float k_MinVelocity = 100f;
        public const float k_MaxMoveUp = 2000f;
        public const float k_MaxScale = 10f;

        /// <summary>
        /// One shared instance serves every claim made without configured settings, so changing its
        /// fields would alter later claims too.
        /// </summary>
        internal static readonly ClaimAnimationV4Data Fallback = new();

        [JsonInclude, JsonPropertyName("spawnCount")] public int SpawnCount = 10;
        [JsonInclude, JsonPropertyName("scaleStart")] public float ScaleStart = 1.2f;
        [JsonInclude, JsonPropertyName("timeScaleStart")] public float TimeScaleStart = 0.18f;
        [JsonInclude, JsonPropertyName("easeScaleStart"), JsonConverter(typeof(JsonStringEnumConverter<Ease>))] public Ease EaseScaleStart = Ease.OutBack;
        [JsonInclude, JsonPropertyName("moveUp")] public float MoveUp = 160f;
        [JsonInclude, JsonPropertyName("moveUpTime")] public float MoveUpTime = 0.25f;
        [JsonInclude, JsonPropertyName("easeMoveUp"), JsonConverter(typeof(JsonStringEnumConverter<Ease>))] public Ease EaseMoveUp = Ease.OutQuad;
        [JsonInclude, JsonPropertyName("scaleMin")] public float ScaleMin = 0.8f;
        [JsonInclude, JsonPropertyName("timeScaleMin")] public float TimeScaleMin = 0.1f;
        [JsonInclude, JsonPropertyName("easeScaleMin"), JsonConverter(typeof(JsonStringEnumConverter<Ease>))] public Ease EaseScaleMin = Ease.InQuad;
        [JsonInclude, JsonPropertyName("delaySpawn")] public float DelaySpawn = 0.06f;
        [JsonInclude, JsonPropertyName("velocityToEarn")] public float VelocityToEarn = 2600f;
        /// <summary>
        /// Added to the last icon's travel time, so it postpones the callback and not the payment.
        /// </summary>
        [JsonInclude, JsonPropertyName("delayAfterEarn")] public float DelayAfterEarn = 0.3f;

        /// <summary>
        /// Reports each broken setting through i_Fault under its JSON name and carries on, so one
        /// pass can list several faults. It corrects no value.
        /// </summary>
        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            if (SpawnCount is < 1 or > k_MaxSpawnCount) i_Fault(i_Path + ".spawnCount", $"must be between 1 and {k_MaxSpawnCount}");
            // the claim waits for the last icon: a crawl would keep the win screen up for ever
            if (!(VelocityToEarn >= k_MinVelocity)) i_Fault(i_Path + ".velocityToEarn", $"must be at least {k_MinVelocity} canvas units per second");
            // Negating the range makes NaN a fault as well, since NaN fails both comparisons.
            if (!(MoveUp is >= -k_MaxMoveUp and <= k_MaxMoveUp))
                i_Fault(i_Path + ".moveUp", $"must be between -{k_MaxMoveUp} and {k_MaxMoveUp} canvas units");
            scale(ScaleStart, "scaleStart");
            scale(ScaleMin, "scaleMin");
            QX.Game.Data.CameraData.CheckEase(EaseScaleStart, i_Path + ".easeScaleStart", i_Fault);
            QX.Game.Data.CameraData.CheckEase(EaseMoveUp, i_Path + ".easeMoveUp", i_Fault);
            QX.Game.Data.CameraData.CheckEase(EaseScaleMin, i_Path + ".easeScaleMin", i_Fault);
            seconds(TimeScaleStart, "timeScaleStart");
            seconds(MoveUpTime, "moveUpTime");
            seconds(TimeScaleMin, "timeScaleMin");
            seconds(DelaySpawn, "delaySpawn");
            seconds(DelayAfterEarn, "delayAfterEarn");

            void scale(float i_Value, string i_Name)
            {
                if (!(i_Value is >= 0f and <= k_MaxScale)) i_Fault(i_Path + "." + i_Name, $"must be between 0 and {k_MaxScale}");
            }

            void seconds(float i_Value, string i_Name)
            {
                if (i_Value is < 0f or > k_MaxSeconds) i_Fault(i_Path + "." + i_Name, $"must be between 0 and {k_MaxSeconds} seconds");
            }
        }
    }

    /// <summary>
    /// When this is null, spawn pays the shares straight to CoinManager.
    /// </summary>
    public Template? m_IconTemplate;
    public RectTransform? m_SpawnPosition;
    public RectTransform? m_CoinEarnTargetPosition;
    public Text? m_Text;

    /// <summary>
    /// Without a live label this reads as empty and ignores writes, so a claim runs without one.
    /// </summary>
    public string Text
    {
        get => m_Text.IsAlive() ? m_Text.Content : "";
        set { if (m_Text.IsAlive()) m_Text.Content = value ?? ""; }
    }

    public void StartEarnAnimation(int i_CoinCount) => StartEarnAnimation(i_CoinCount, (EarnAnimationCompletedListener?)null);

    /// <summary>
    /// The panel must be active in the hierarchy: otherwise no routine starts, no coins are paid
    /// and the callback is not invoked.
    /// </summary>
    public void StartEarnAnimation(int i_CoinCount, EarnAnimationCompletedListener? i_EarnAnimationCompletedCallback)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(claimRoutine(i_CoinCount, i_EarnAnimationCompletedCallback));
    }

    /// <summary>
    /// A null action stays null; wrapping it would produce a delegate that throws when the claim
    /// ends.
    /// </summary>
    void IClaimPanel.StartEarnAnimation(int i_Coins, Action i_Callback) =>
        StartEarnAnimation(i_Coins, i_Callback is null ? null : () => i_Callback());

    /// <summary>The share of each icon but the last, which carries the rest (0 or less when the share was rounded up).</summary>
    public static (int Share, int Last) Shares(int i_CoinCount, int i_SpawnCount)
    {
        int count = Math.Max(i_SpawnCount, 1);
        // Halves round to the even number: 25 coins over 10 icons give a share of 2 and a last
        // icon of 25 - 18 = 7, while 35 coins give 4 and 35 - 36 = -1. The total is exact either
        // way.
        int share = (int)Math.Round(i_CoinCount / (double)count, MidpointRounding.ToEven);
        return (share, i_CoinCount - share * (count - 1));
    }

    private IEnumerator claimRoutine(int i_CoinCount, EarnAnimationCompletedListener? i_Callback)
    {
        // Read once, so the whole burst keeps the same settings object even if the configuration
        // is replaced midway.
        var data = GameConfigOrFallback;
        Text = i_CoinCount.ToString(CultureInfo.InvariantCulture);
        int count = Math.Max(data.SpawnCount, 1);
        var (share, last) = Shares(i_CoinCount, count);
        // Stops one short because the last icon carries a different amount and its travel time is
        // needed below; a count of 1 skips the loop.
        for (int i = 0; i < count - 1; i++)
        {
            spawn(share);
            // With the default 10 icons and 0.06 seconds, nine pauses put the last icon about 0.54
            // seconds after the first. A delay of 0 spawns them all in one step.
            if (data.DelaySpawn > 0f) yield return Wait.RealSeconds(data.DelaySpawn);
        }
        float arrival = spawn(last);
        float wait = arrival + data.DelayAfterEarn;
        if (wait > 0f) yield return Wait.RealSeconds(wait);
        i_Callback?.Invoke();
    }

    /// <summary>One icon on its way; the seconds until it arrives (0 when it could not be made, and then it pays at once).</summary>
    private float spawn(int i_Coins)
    {
        if (m_IconTemplate is null || !m_CoinEarnTargetPosition.IsAlive())
        {
            // without an icon to carry them the coins are still paid: a reward is never lost to missing scenery
            QX.Game.Managers.CoinManager.Instance.AddCoin(i_Coins);
            return 0f;
        }
        // The icon is parented to the target and first placed there. A template without
        // CoinEarnIcon on its root throws here, before this share is handed over and before the
        // callback can run.
        var icon = TemplatePool.Spawn(m_IconTemplate, Scene, null, m_CoinEarnTargetPosition, m_CoinEarnTargetPosition.Position, Quaternion.Identity)
            .GetComponent<CoinEarnIcon>() ?? throw new InvalidOperationException($"claim icon template '{m_IconTemplate.Name}' has no {nameof(CoinEarnIcon)} on its root");
        var root = icon.RootRectTransform ?? icon.SceneObject.RectTransform!;
        // Without a live spawn position the icons start from the panel itself.
        var from = m_SpawnPosition.IsAlive() ? m_SpawnPosition.Position : Transform.Position;
        // Moves the icon from the target to its starting point, which has to happen before the
        // animation below begins.
        root.SetScreenPosition(new Vector2(from.X, from.Y));
        return icon.ClaimV4Animation(i_Coins);
    }

    /// <summary>
    /// Falls back both when there is no configuration and when it holds no claim settings, so
    /// callers never get null.
    /// </summary>
    internal static ClaimAnimationV4Data GameConfigOrFallback => QX.Game.Data.GameConfig.Instance?.SettingsData.ClaimAnimationV4 ?? ClaimAnimationV4Data.Fallback;
}
