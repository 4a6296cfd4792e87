namespace Crestline.Engine.Physics;

/// <summary>The spring of a <see cref="WheelJoint2D"/>.</summary>
public struct JointSuspension2D
{
    /// <param name="frequency">Spring frequency in hertz; higher is stiffer, 0 leaves the travel free (no spring).</param>
    /// <param name="dampingRatio">0 = undamped, 1 = critically damped.</param>
    /// <param name="angle">Direction of travel in the car body's frame, degrees counter-clockwise from its x axis; 90 = straight up and down.</param>
    public JointSuspension2D(float frequency, float dampingRatio, float angle)
    {
        Frequency = frequency;
        DampingRatio = dampingRatio;
        Angle = angle;
    }

    /// <summary>Spring frequency in hertz; 0 leaves the travel free.</summary>
    public float Frequency { get; set; }

    /// <summary>0 = undamped, 1 = critically damped.</summary>
    public float DampingRatio { get; set; }

    /// <summary>Direction of travel in the car body's frame, degrees; 90 = vertical.</summary>
    public float Angle { get; set; }

    /// <summary>2 Hz, damping 0.7, vertical travel.</summary>
    public static JointSuspension2D Default => new(2f, 0.7f, 90f);

    public override readonly string ToString() => $"Suspension({Frequency} Hz, damping {DampingRatio}, angle {Angle})";
}
