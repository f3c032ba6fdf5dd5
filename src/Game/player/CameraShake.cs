/*
 * Each frame rebuilds the position from the start point stored at creation, not from the last
 * position, so offsets do not pile up and other moves of the object are overwritten. X and Y each
 * add two noise values; Z keeps its start value.
 */
using System.Numerics;
using AntColony.Platform.Core;
using AntColony.Platform.Locomotion;

namespace AntColony.Game;

/// <summary>Drifts its object around where it started: a large slow wobble plus a small quick one.</summary>
public sealed class CameraShake : Behaviour
{
    public SceneObject myTransform = null!;
    public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    public NoiseSource noiseBigX = null!;
    public NoiseSource noiseBigY = null!;
    public NoiseSource noiseSmallX = null!;
    public NoiseSource noiseSmallY = null!;

    protected override void OnCreate()
    {
        myTransform = SceneObject;
        initPos = myTransform.Position;
        // Speeds are read once here but radii every frame, so only radius changes show during
        // play.
        noiseBigX = new NoiseSource(bigSpeed);
        noiseBigY = new NoiseSource(bigSpeed);
        noiseSmallX = new NoiseSource(smallSpeed);
        noiseSmallY = new NoiseSource(smallSpeed);
    }

    protected override void OnFrame()
    {
        float bigX = noiseBigX.Next(), smallX = noiseSmallX.Next();
        float bigY = noiseBigY.Next(), smallY = noiseSmallY.Next();
        // With bigX 0.4 and smallX -0.2, X shifts by 0.4 * 3 - 0.2 * 0.5 = 1.1.
        myTransform.Position = initPos + new Vector3(bigX * bigRadius + smallX * smallRadius, bigY * bigRadius + smallY * smallRadius, 0f);
    }
}
