/*
 * Holds the speeds, delays, odds and coin range of a spin, filled from JSON over the defaults
 * given here. SlotMachineV2 reads them through its static Data, which falls back to an instance
 * with these defaults when there is no configuration. TypeStop selects which stop block drives a
 * spin, and DelayStopSpin and DelayAfterSpin hide that choice from the spin routine, while
 * SlotLine reads the chosen block directly. Check changes nothing and does not stop at the first
 * fault; it hands each one to the callback with its path.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using QX.Game.Extensions;

namespace QX.Game.UI;

public partial class SlotMachineV2
{
    /// <summary>The machine's tuning (settings of the configuration).</summary>
    public sealed class SlotMachineData
    {
        public enum eTypeStop
        {
            Slow = 0,
            Hard = 1,
        }

        public const float k_MaxSeconds = 10f;
        public const float k_MaxSpeed = 10f;
        public const int k_MaxCooldown = 7 * 24 * 3600;
        public const int k_MaxCoinPrize = 1_000_000;

        public sealed class StopSlowData
        {
            /// <summary>
            /// Seconds waited before this reel is told to stop. For the second and third reels the
            /// wait starts once the reel before has found its symbol, so the delays add up.
            /// </summary>
            [JsonInclude, JsonPropertyName("delayStopSpin01")] public float DelayStopSpin01 = 0.5f;
            [JsonInclude, JsonPropertyName("delayStopSpin02")] public float DelayStopSpin02 = 0.5f;
            [JsonInclude, JsonPropertyName("delayStopSpin03")] public float DelayStopSpin03 = 0.5f;
            [JsonInclude, JsonPropertyName("delayAfterSpin")] public float DelayAfterSpin = 0.15f;
            /// <summary>
            /// Seconds in which the reel goes evenly from its spin speed to SpeedStop; only then
            /// does it look for its symbol.
            /// </summary>
            [JsonInclude, JsonPropertyName("timeStop")] public float TimeStop = 0.8f;
            /// <summary>
            /// Turns per second while the symbol is sought. It also sets the settling time: 0.05 of
            /// a turn left at 0.25 takes 0.2 seconds.
            /// </summary>
            [JsonInclude, JsonPropertyName("speedStop")] public float SpeedStop = 0.25f;
        }

        public sealed class StopHardData
        {
            [JsonInclude, JsonPropertyName("delayStopSpin01")] public float DelayStopSpin01 = 0.5f;
            [JsonInclude, JsonPropertyName("delayStopSpin02")] public float DelayStopSpin02 = 0.5f;
            [JsonInclude, JsonPropertyName("delayStopSpin03")] public float DelayStopSpin03 = 0.5f;
            [JsonInclude, JsonPropertyName("delayAfterSpin")] public float DelayAfterSpin = 0.15f;
            /// <summary>
            /// The shortest settling time, not a slowdown: the reel keeps full speed until its
            /// symbol arrives, then takes the longer of this and the remaining distance divided by
            /// its speed.
            /// </summary>
            [JsonInclude, JsonPropertyName("timeStop")] public float TimeStop = 0.2f;
        }

        public sealed class WinData
        {
            [JsonInclude, JsonPropertyName("chance")] public ChanceValue Chance = new(0.3f);
            /// <summary>
            /// Weights within a win, not percentages. With 8, 1 and 1, DrawKind draws 0 to 9: 0 is
            /// a weapon, 1 a skin, 2 to 9 coins, so coins come in 0.3 × 0.8 = 24% of spins.
            /// </summary>
            [JsonInclude, JsonPropertyName("coinChance")] public int CoinChance = 8;
            [JsonInclude, JsonPropertyName("weaponChance")] public int WeaponChance = 1;
            [JsonInclude, JsonPropertyName("skinChance")] public int SkinChance = 1;
        }

        [JsonInclude, JsonPropertyName("typeStop"), JsonConverter(typeof(JsonStringEnumConverter<eTypeStop>))] public eTypeStop TypeStop = eTypeStop.Slow;
        [JsonInclude, JsonPropertyName("stopSlow")] public StopSlowData StopSlow = new();
        [JsonInclude, JsonPropertyName("stopHard")] public StopHardData StopHard = new();
        /// <summary>
        /// Both ends can be drawn, and CoinPrize then rounds to fifties with a minimum of 50: a
        /// drawn 130 pays 150.
        /// </summary>
        [JsonInclude, JsonPropertyName("coinCount")] public RangeIntValue m_CoinCount = new(100, 300);
        [JsonInclude, JsonPropertyName("delayNoThanks")] public float DelayNoThanks = 1.5f;
        /// <summary>
        /// Speeds are in strip turns per second, so 0.25 takes four seconds for a turn.
        /// </summary>
        [JsonInclude, JsonPropertyName("speed01")] public float Speed01 = 0.25f;
        [JsonInclude, JsonPropertyName("speed02")] public float Speed02 = 0.35f;
        [JsonInclude, JsonPropertyName("speed03")] public float Speed03 = 0.45f;
        [JsonInclude, JsonPropertyName("cooldown")] public int Cooldown = 300;
        [JsonInclude, JsonPropertyName("win")] public WinData Win = new();
        [JsonInclude, JsonPropertyName("oneMore")] public OneMoreController.OneMoreControllerData OneMore = new();

        /// <summary>The three delays of the configured stop, reel by reel (reel 2 and beyond share the last).</summary>
        public float DelayStopSpin(int i_Index)
        {
            bool slow = TypeStop == eTypeStop.Slow;
            return i_Index switch
            {
                <= 0 => slow ? StopSlow.DelayStopSpin01 : StopHard.DelayStopSpin01,
                1 => slow ? StopSlow.DelayStopSpin02 : StopHard.DelayStopSpin02,
                _ => slow ? StopSlow.DelayStopSpin03 : StopHard.DelayStopSpin03,
            };
        }

        public float DelayAfterSpin => TypeStop == eTypeStop.Slow ? StopSlow.DelayAfterSpin : StopHard.DelayAfterSpin;

        /// <summary>
        /// Given the reel's own m_Index, whereas DelayStopSpin gets the reel's position in the
        /// machine's list.
        /// </summary>
        public float Speed(int i_Index) => i_Index switch { <= 0 => Speed01, 1 => Speed02, _ => Speed03 };

        public void Check(string i_Path, Action<string, string> i_Fault)
        {
            ArgumentNullException.ThrowIfNull(i_Fault);
            // The string converter also accepts bare numbers, so a value outside the enum can
            // load; the selectors above would treat it as Hard.
            if (!Enum.IsDefined(TypeStop)) i_Fault(i_Path + ".typeStop", "must be Slow or Hard");
            seconds(StopSlow.DelayStopSpin01, "stopSlow.delayStopSpin01");
            seconds(StopSlow.DelayStopSpin02, "stopSlow.delayStopSpin02");
            seconds(StopSlow.DelayStopSpin03, "stopSlow.delayStopSpin03");
            seconds(StopSlow.DelayAfterSpin, "stopSlow.delayAfterSpin");
            seconds(StopSlow.TimeStop, "stopSlow.timeStop");
            // a reel that never moves never reaches its symbol: the spin would wait for ever
            speed(StopSlow.SpeedStop, "stopSlow.speedStop");
            seconds(StopHard.DelayStopSpin01, "stopHard.delayStopSpin01");
            seconds(StopHard.DelayStopSpin02, "stopHard.delayStopSpin02");
            seconds(StopHard.DelayStopSpin03, "stopHard.delayStopSpin03");
            seconds(StopHard.DelayAfterSpin, "stopHard.delayAfterSpin");
            seconds(StopHard.TimeStop, "stopHard.timeStop");
            speed(Speed01, "speed01");
            speed(Speed02, "speed02");
            speed(Speed03, "speed03");
            // Written as a negated comparison so that NaN, which fails every comparison, is
            // reported too. There is no lower bound because the wait is skipped at zero or below.
            if (!(DelayNoThanks <= k_MaxSeconds)) i_Fault(i_Path + ".delayNoThanks", $"must be at most {inv(k_MaxSeconds)} seconds (0 or less shows it at once)");
            if (m_CoinCount is null) i_Fault(i_Path + ".coinCount", "needs Min and Max");
            else if (m_CoinCount.Min < 0 || m_CoinCount.Max < m_CoinCount.Min || m_CoinCount.Max > k_MaxCoinPrize)
                i_Fault(i_Path + ".coinCount", $"needs 0 ≤ Min ≤ Max ≤ {inv(k_MaxCoinPrize)}");
            if (Cooldown is < 0 or > k_MaxCooldown) i_Fault(i_Path + ".cooldown", $"must be between 0 and {inv(k_MaxCooldown)} seconds");
            if (Win is null) i_Fault(i_Path + ".win", "is missing");
            else
            {
                if (Win.Chance is null || !(Win.Chance.Chance is >= 0f and <= 1f)) i_Fault(i_Path + ".win.chance", "needs a Chance between 0 and 1");
                // Negatives are ruled out first, so one cannot be masked by the sum. The sum is
                // taken as long because DrawKind adds the weights as int, where a larger total
                // would wrap; a total of 0 would leave it nothing to draw from.
                if (Win.CoinChance < 0 || Win.WeaponChance < 0 || Win.SkinChance < 0)
                    i_Fault(i_Path + ".win", "the kind chances must not be negative");
                else if ((long)Win.CoinChance + Win.WeaponChance + Win.SkinChance is < 1 or > int.MaxValue)
                    i_Fault(i_Path + ".win", "the kind chances must add up to at least 1");
            }
            if (OneMore is null) i_Fault(i_Path + ".oneMore", "is missing");
            else OneMore.Check(i_Path + ".oneMore", i_Fault);

            void seconds(float i_Value, string i_Name)
            {
                // NaN matches no range pattern, so the negation reports it here and in speed
                // below.
                if (!(i_Value is >= 0f and <= k_MaxSeconds)) i_Fault(i_Path + "." + i_Name, $"must be between 0 and {inv(k_MaxSeconds)} seconds");
            }

            void speed(float i_Value, string i_Name)
            {
                if (!(i_Value is > 0f and <= k_MaxSpeed)) i_Fault(i_Path + "." + i_Name, $"must be more than 0 and at most {inv(k_MaxSpeed)} turns per second");
            }
        }

        private static string inv(float i_Value) => i_Value.ToString(CultureInfo.InvariantCulture);
    }
}
