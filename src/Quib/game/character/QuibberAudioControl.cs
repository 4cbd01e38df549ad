/*
 * Plays a character's footstep, jump and landing sounds through one audio source. Start fills in
 * references left empty and subscribes to the controller's events, which trigger the jump and
 * landing sounds. Footsteps are polled in Update by one of two detectors, animation value or
 * distance travelled, each keeping its own progress between frames and ending in PlayFootstep.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Ketrim;

namespace Quibber.Character;

/// <summary>The character's sounds: footsteps while it moves on the ground (at each foot contact of the run
/// animation, or every <see cref="footstepDistance"/> units without an animator), a jump sound and a landing sound
/// on a hard landing.</summary>
public sealed class QuibberAudioControl : Behaviour
{
    private static readonly int FootStep = Animator.StringToHash("FootStep");
    // Slower than this counts as standing still.
    private const float MinFootstepSpeed = 0.05f;

    public Controller? controller;
    public Animator? animator;
    public QuibberMover? mover;
    public AudioSource? audioSource;
    public bool useAnimationBasedFootsteps = true;
    public float landVelocityThreshold = 5f;
    public float footstepDistance = 0.2f;
    public float currentFootstepDistance;
    public float currentFootStepValue;
    public float audioClipVolume = 0.1f;
    public float relativeRandomizedVolumeRange = 0.2f;
    public AudioClip[] footStepClips = [];
    public AudioClip? jumpClip;
    public AudioClip? landClip;

    private Transform? tr;

    protected override void Start()
    {
        controller ??= GetComponent<Controller>();
        animator ??= GetComponentInChildren<Animator>();
        mover ??= GetComponent<QuibberMover>();
        audioSource ??= GetComponent<AudioSource>();
        // Set before the events are hooked up, because OnLand and Update use it without a null
        // check.
        tr = Transform;
        if (controller is not null)
        {
            controller.OnLand += OnLand;
            controller.OnJump += OnJump;
        }
        if (animator is null) useAnimationBasedFootsteps = false;
    }

    protected override void Update()
    {
        if (controller is null) return;
        Vector3 v = controller.GetVelocity(), up = tr!.Up;
        // Removing the part along the character's up axis leaves the ground speed, so rising or
        // falling makes no steps.
        float speed = (v - up * Vector3.Dot(v, up)).Length();
        // Without a mover the character never counts as grounded and footsteps stay silent.
        bool grounded = mover is not null && mover.IsGrounded();
        if (useAnimationBasedFootsteps && animator is not null)
        {
            float value = animator.GetFloat(FootStep);
            // A step is a move off zero or across it: 0 to 0.1 and 0.3 to -0.2 count, while 0.3 to
            // 0 does not.
            bool crossed = (currentFootStepValue <= 0f && value > 0f) || (currentFootStepValue >= 0f && value < 0f);
            if (crossed && speed > MinFootstepSpeed && grounded) PlayFootstep();
            // Stored even when no sound was played, so a crossing made in the air is not replayed
            // after landing.
            currentFootStepValue = value;
            return;
        }
        currentFootstepDistance += speed * Host.Time.DeltaTime;
        if (currentFootstepDistance <= footstepDistance) return;
        if (speed > MinFootstepSpeed && grounded) PlayFootstep();
        // The excess is dropped, not carried over: at 0.06 units a frame and a distance of 0.2,
        // the fourth frame reaches 0.24 and restarts from 0. Distance covered in the air is
        // discarded the same way.
        currentFootstepDistance = 0f;
    }

    private void PlayFootstep()
    {
        if (audioSource is null || footStepClips.Length == 0) return;
        AudioClip clip = footStepClips[Host.Random.Range(0, footStepClips.Length)];
        // The range is relative to the base volume: 0.1 with a range of 0.2 plays between 0.08 and
        // 0.12.
        float r = Host.Random.Range(-relativeRandomizedVolumeRange, relativeRandomizedVolumeRange);
        audioSource.PlayOneShot(clip, audioClipVolume * (1f + r));
    }

    private void OnLand(Vector3 momentum)
    {
        if (AnimatorMotion.IsHardLanding(momentum, tr!.Up, landVelocityThreshold)) audioSource?.PlayOneShot(landClip, audioClipVolume);
    }

    private void OnJump(Vector3 momentum) => audioSource?.PlayOneShot(jumpClip, audioClipVolume);
}
