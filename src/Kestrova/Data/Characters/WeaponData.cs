using System.ComponentModel.DataAnnotations;
using Engine;
using Vantrel;

namespace Kestrova;

public enum WeaponType
{
    None = 0,
    Melee = 1,
    Range = 2,
    ChainLightning = 3,
}

/// <summary>A weapon: its kind, area effect, target layers, projectile pool, speed, debuff and feedbacks.</summary>
public sealed class WeaponData : DataAsset
{
    public enum AoeType { None = 0, Explode = 1, Splash = 2 }

    public WeaponType weaponType;
    public AoeType aoeType;
    public bool isMainWeapon = true;
    /// <summary>The physics layers a projectile of this weapon hits.</summary>
    public int targetLayerMask = 64;
    public string bulletPoolName = "";
    /// <summary>Projectile speed in units per second; for chain lightning the share of the path covered per second.</summary>
    public float speed;
    public bool hasDebuff;
    public DebuffData? debuff;
    public Bullet bullet = new();
    /// <summary>"shoot", "hit" and (for exploding weapons) "explosion".</summary>
    public FeedbackCollection feedbacks = new();

    public bool hasBullet => weaponType is WeaponType.Range or WeaponType.ChainLightning;

    public Feedback GetFeedback(string feedbackId) => feedbacks.GetFeedback(feedbackId);

    [Serializable]
    public sealed class Bullet
    {
        [Range(0, int.MaxValue)] public int count;
        public float angleBetweenBullets;
    }

    [Serializable]
    public sealed class Laser
    {
        public float damageInterval;
        [Range(0, int.MaxValue)] public int count = 2;
    }

    [Serializable]
    public sealed class ChainLightning
    {
        [Range(0, int.MaxValue)] public int bulletsCount = 1;
        [Range(0, int.MaxValue)] public int ligthingsCount = 2;
    }
}
