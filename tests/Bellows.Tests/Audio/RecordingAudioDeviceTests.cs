/*
 * Fills a RecordingAudioDevice past its MaxRecords and checks by handle which starts survive, then
 * shrinks and clears the record while the count of live voices carries on.
 */
using Bellows.Audio;

namespace Bellows.Tests.Audio;

public sealed class RecordingAudioDeviceTests
{
    private static readonly AudioClip s_clip = AudioClip.Create("Tick", 10, 1, 1000);

    private static int[] Handles(RecordingAudioDevice device) => device.Plays.Select(p => p.Handle).ToArray();

    [Fact]
    public void A_full_record_drops_the_oldest_starts_and_keeps_the_rest_in_order()
    {
        var device = new RecordingAudioDevice { MaxRecords = 100 };
        for (int i = 0; i < 250; i++) device.Start(s_clip, 1f, 1f, false, 0f);

        Assert.Equal(100, device.Plays.Count);
        // Handles count up from 1, so 250 starts with room for 100 leave 250 - 100 + 1 = 151 as
        // the oldest.
        Assert.Equal(Enumerable.Range(151, 100), Handles(device));
        Assert.Equal(151, device.Plays[0].Handle);
        Assert.Equal(250, device.Plays[^1].Handle);
        Assert.Throws<ArgumentOutOfRangeException>(() => device.Plays[100]);

        // A smaller limit keeps the newest; clearing empties the record but not the live voices.
        device.MaxRecords = 3;
        Assert.Equal([248, 249, 250], Handles(device));
        device.Start(s_clip, 1f, 1f, false, 0f);
        Assert.Equal([249, 250, 251], Handles(device));
        device.Clear();
        Assert.Empty(device.Plays);
        // All 251 starts are still live, since nothing has stopped a voice; Clear touches only
        // Plays.
        Assert.Equal(251, device.LiveCount);
        device.Start(s_clip, 1f, 1f, false, 0f);
        Assert.Equal([252], Handles(device));
    }
}
