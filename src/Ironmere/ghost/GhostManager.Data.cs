/*
 * Defines the data of a recorded run: a GhostData holds a list of Frame samples, and a Frame can
 * hold a list of Metadata values. Frame and Metadata are structs, so reading one from a list gives
 * a copy.
 */
using System.Numerics;

namespace VexaGameplay;

public partial class GhostManager
{
    /// <summary>One keyed value attached to a sample.</summary>
    public struct Metadata
    {
        public int key;
        public Vector3 vector3Value;
        public int integerValue;
        public float floatValue;

        public Metadata(int nkey, Vector3 nvalue) : this() { key = nkey; vector3Value = nvalue; }

        public Metadata(int nkey, int nvalue) : this() { key = nkey; integerValue = nvalue; }

        /// <summary>
        /// The type of the second argument picks the slot: (3, 5) fills integerValue, (3, 5f) fills
        /// floatValue. The other slots stay zero, and nothing records which one was set.
        /// </summary>
        public Metadata(int nkey, float nvalue) : this() { key = nkey; floatValue = nvalue; }

        public Metadata(int nkey, int integerValue, float floatValue, Vector3 vector3Value)
        {
            key = nkey;
            this.vector3Value = vector3Value;
            this.integerValue = integerValue;
            this.floatValue = floatValue;
        }
    }

    /// <summary>One sample: a pose, the events since the previous sample as bits, and the values added since.</summary>
    public struct Frame
    {
        public Vector3 position;
        public Quaternion rotation;
        public int events;
        public List<Metadata>? metadata;

        public Frame(Vector3 pos, Quaternion rot, int fEvents)
        {
            position = pos;
            rotation = rot;
            events = fEvents;
            metadata = null;
        }

        /// <summary>
        /// Creates the list on the first value, so a sample without values keeps null. Called on a
        /// copy of such a frame, it leaves the stored one unchanged; write the copy back to
        /// m_frames.
        /// </summary>
        public void AddMetadata(Metadata data)
        {
            if (metadata is null) Initialise();
            metadata!.Add(data);
        }

        private void Initialise() => metadata = new List<Metadata>();
    }

    /// <summary>One recorded run, as it is stored.</summary>
    public class GhostData
    {
        public string m_fileName = "";
        public float m_recordingTime;
        public float m_frameRate;
        public List<Frame> m_frames = new();
    }

    public enum CompareType
    {
        TIME = 0,
        FRAMES = 1,
        RANDOM = 2,
    }
}
