/*
 * Write packs a writer number and a generation into one long and sets it under many keys, leaving
 * the save itself to the caller. Generation undoes the packing, which is how a restarted probe
 * continues from the stored counter.
 */
using System.Globalization;

namespace Ironmere.SaveProbe;

/// <summary>The values a probe writes for one generation, and how to read the generation back.</summary>
internal static class ProbeValues
{
    public const string CounterKey = "simple_bank_money";
    public const string CounterSubKey = "probe";
    public const int Currencies = 24;
    public const long WriterFactor = 1_000_000_000L;

    /// <summary>
    /// Writer 2 at generation 5 gives 2000000005. The generation must stay below WriterFactor, or
    /// it spills into the writer's digits.
    /// </summary>
    public static long Encode(int writer, long generation) => writer * WriterFactor + generation;

    public static long Generation(long encoded) => encoded % WriterFactor;

    public static void Write(int writer, long generation)
    {
        long encoded = Encode(writer, generation);
        Vexa.SetLong(CounterKey, encoded, CounterSubKey);
        for (int c = 0; c < Currencies; c++) Vexa.SetLong(CounterKey, encoded, "c" + c.ToString(CultureInfo.InvariantCulture));
        Vexa.SetString("current_cosmetic", encoded.ToString(CultureInfo.InvariantCulture));
        var items = new List<string>(64);
        for (int k = 0; k < 64; k++) items.Add(encoded.ToString(CultureInfo.InvariantCulture) + "-" + k.ToString(CultureInfo.InvariantCulture));
        Vexa.SetList("unlocked_items", items);
        Vexa.SetFloat("upgrade_decay", generation, "probe");
    }
}
