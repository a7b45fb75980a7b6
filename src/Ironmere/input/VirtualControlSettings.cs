/// <summary>How a virtual control scales its output and where its dead zone lies.</summary>
[System.Serializable]
public class VirtualControlSettings
{
    public float outputScale = 1f;
    public float deadZoneMin = 0.05f;
    public float deadZoneMax = 0.95f;
}
