using System.Globalization;
using Bellows;
using Ironmere.SaveProbe;
using VexaCore;

// Saves the same generation into many values, again and again, through the real facade and save
// file; it prints each generation as its save begins and again once the save has returned. The
// durability tests kill it at random moments and check what the file holds. A save that could not be
// written (two probes on one folder may wait too long for each other's lock) is not reported as saved;
// its values go with the next.
//
//   Ironmere.SaveProbe SAVE_DIR WRITER_ID
//
// Every value of generation N written by writer W encodes (W, N), so a reader can tell whether the
// file holds one whole generation or a mix.

if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int writer))
{
    Console.Error.WriteLine("usage: Ironmere.SaveProbe SAVE_DIR WRITER_ID");
    return 2;
}

Log.Sink = entry => Console.Error.WriteLine(entry.Message);
using var world = new World(new ManualClock());
world.ApplicationState.PersistentDataPath = args[0];
LatticeStartup.Run(world);

long generation = ProbeValues.Generation(Vexa.GetLong(ProbeValues.CounterKey, 0, ProbeValues.CounterSubKey));
Console.Out.WriteLine("ready " + generation.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();

while (true)
{
    generation++;
    ProbeValues.Write(writer, generation);
    Console.Out.WriteLine("saving " + generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
    Vexa.Save();
    if (Lattice.Core.m_saveDataManager.HasUnsavedChanges) continue;
    Console.Out.WriteLine("saved " + generation.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
