using System.Numerics;
using Duskholm.Game.Flow;
using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>
/// Walks and turns the player; the camera pitches within ±45°. Axes are read every frame and
/// used every physics step. One speed whatever the stick deflection; falling is an accumulated
/// term blended into the walking direction, not physics.
/// </summary>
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

    AudioSource? _footsteps;
    Camera? _camera;

    protected override void OnLoad()
    {
        // The post-processing volume must not turn with the player.
        Transform.Find("PostProcessing")?.SetParent(null, keepWorld: true);
    }

    protected override void OnStart()
    {
        FPSC = GetComponent<CharacterMover>();
        _footsteps = GetComponent<AudioSource>();
        if (_footsteps != null)
        {
            _footsteps.Clip = footstepSound;
            _footsteps.Volume = footstepSoundVolume;
        }
        if (!App.IsEditor) rotateSpeed = StoredKeys.ReadRotateSpeed();
        Audio.MasterVolume = StoredKeys.ReadAudioVolume();
    }

    protected override void OnFrame()
    {
        h = TouchControls.GetAxis("Horizontal");
        v = TouchControls.GetAxis("Vertical");
        mouseX = TouchControls.GetAxis("Mouse X");
        mouseY = TouchControls.GetAxis("Mouse Y");
    }

    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;

        Transform.Rotate(new Vector3(0, mouseX * dt * rotateSpeed, 0));

        cameraRotateX = Math.Clamp(cameraRotateX - rotateSpeed * mouseY * dt, -45f, 45f);

        var camera = MainCamera();
        if (camera != null)
        {
            camera.Transform.Forward = Transform.Forward;
            camera.Transform.Rotate(new Vector3(cameraRotateX, 0, 0));
        }

        move = new Vector3(h * 0.5f, 0, v);

        if (h != 0 || v != 0)
        {
            t += dt;
            if (t > 0.5f)
            {
                _footsteps?.Play();
                t = 0;
            }
            s = false;
        }
        else
        {
            s = true;
        }

        if (FPSC == null) return;

        if (FPSC.IsGrounded)
        {
            gravity = Vector3.Zero;
        }
        else
        {
            gravity += Physics.Gravity * dt / 5;
            move += gravity;
        }

        var length = move.Length();
        move = length > 0.00001f ? move / length : Vector3.Zero;

        move = Transform.TransformDirection(move);

        FPSC.Move(move * dt * moveSpeed);
    }

    // The main camera rarely changes; look it up again only when the one we hold stops qualifying.
    Camera? MainCamera()
    {
        if (_camera is { IsActiveAndEnabled: true } && _camera.Tag == "MainCamera") return _camera;
        _camera = Camera.Main;
        return _camera;
    }
}
