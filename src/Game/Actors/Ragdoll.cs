using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Audio;
using NineTrials.Engine.Physics;
using NineTrials.Game.Core;

namespace NineTrials.Game.Actors;

/// <summary>
/// The physics copy of a body, shown at death. Every activation takes over the body's pose bone by
/// bone and cries out, so a contestant that dies again after a revive falls from its new pose.
/// </summary>
public sealed class Ragdoll : Component
{
    /// <summary>Pushes fade to nothing at this distance from the blast.</summary>
    public const float ExplosionRadius = 10f;
    /// <summary>Blast point taken this much lower, so the body is lifted a little.</summary>
    public const float ExplosionUpwards = 0.1f;

    public Transform[] mainBones = Array.Empty<Transform>();
    public Transform[] ragdollBones = Array.Empty<Transform>();
    public RigidBody? hipRigid;
    public List<SceneObject> listSkins = new();
    public SceneObject? currentSkin;
    public AudioSource? soundFalling;
    public AudioClip[] clipsDie = Array.Empty<AudioClip>();
    public AudioSource? audioSpurce;

    protected override void OnEnabled()
    {
        // Local values: the ragdoll root sits on the body root until the moment it is detached.
        var n = mainBones.Length;
        if (ragdollBones.Length < n)
        {
            Log.Warn($"{this}: {ragdollBones.Length} ragdoll bones for {n} body bones; the rest keep their pose.");
            n = ragdollBones.Length;
        }
        for (var i = 0; i < n; i++)
        {
            var from = mainBones[i];
            var to = ragdollBones[i];
            if (from == null || to == null) continue;
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
        }
        if (clipsDie.Length > 0 && audioSpurce.Alive())
        {
            audioSpurce.clip = clipsDie[Rng.Range(0, clipsDie.Length)];
            audioSpurce.Play();
        }
    }

    /// <summary>Pushes the body to its own left.</summary>
    public void AddForce(float force) => hipRigid?.AddForce(-force * Transform.Right, ForceMode.Impulse);

    public void AddForce(Vector3 _dir) => hipRigid?.AddForce(_dir, ForceMode.Impulse);

    public void AddForceExplosion(float _force, Vector3 _center)
        => hipRigid?.AddExplosionForce(_force, _center, ExplosionRadius, ExplosionUpwards);

    /// <summary>Dresses the ragdoll in the player's current skin.</summary>
    public void LoadLayout()
    {
        var skin = GameManager.Instance?.currentSkin;
        if (skin == null) return;
        foreach (var s in listSkins)
        {
            if (s != null && s.Name == skin.name)
            {
                currentSkin = s;
                s.SetActive(true);
                return;
            }
        }
    }

    public void PlaySoundFalling() => soundFalling?.Play();
}
