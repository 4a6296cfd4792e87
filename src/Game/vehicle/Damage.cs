using Crestline.Engine;
using Crestline.Game.Profile;

namespace Crestline.Game.Vehicle;

/// <summary>
/// Wear of the bodywork. Three damage colliders (front, rear, top) carry one each; the top one,
/// on the vehicle body, holds the totals and shows them; the front and rear ones add their wear
/// to it. A front or rear worn to 100 wrecks the vehicle.
/// </summary>
public sealed partial class Damage : Component
{
    public Label frontDamageText;
    public Label rearDamageText;
    public Rigidbody2D rearRb;
    public Rigidbody2D frontRb;
    public float frontDamage;
    public float rearDamage;
    public float topDamage;
    public float damageRate = 0.25f;
    public ColliderPos colliderPos;
    public Damage bodyDamage;
    public Sprite[] bodySprites = new Sprite[3];
    public Sprite[] frontSprites = new Sprite[6];
    public Sprite[] rearSprites = new Sprite[5];
    public SpriteRenderer rearSr, frontSr;
    public bool topIsGrounded;
    public bool invulnerable = true;
    public RaceStats raceStats;
    public int crashSoundNum;
    public AudioSource crash;
    public AudioClip crash1, crash2, crash3;
    public int frontDamageNum, rearDamageNum, topDamageNum;
}
