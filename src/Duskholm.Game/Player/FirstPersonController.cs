using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>Walks and turns the player; the camera pitches within ±45°.</summary>
public sealed class FirstPersonController : Component
{
    public float t;
    public CharacterMover? FPSC;
    public Vector3 move;
    public Vector3 gravity;
    public float cameraRotateX;
    public float moveSpeed = 5f;
    public float rotateSpeed = 55f;
    public float h;
    public float v;
    public float mouseX;
    public float mouseY;
    public AudioClip? footstepSound;
    public float footstepSoundVolume = 0.5f;
    public bool s;
}
