#nullable enable
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;

namespace Crestline.Game.World;

/// <summary>
/// Runs the three background layers through dawn, day, dusk and night and darkens the
/// foreground towards night. Each layer is drawn by two stacked objects: the front copy fades in
/// and out over the opaque back copy, and a phase's new picture always goes onto whichever copy
/// is hidden at that moment, so the fades never pop. Four phases of <see cref="maxTime"/> frames
/// each: 0 dawn to day, 1 day to dusk, 2 dusk to night, 3 night to dawn. The cycle counts frames,
/// not seconds. Also switches the layer 1 and 2 pictures to an area of its catalogue and runs the
/// dark mode (night held still, a light mask in front of the vehicle).
/// </summary>
public sealed class DayNightCycle : Component
{
    /// <summary>Foreground grey level at full night.</summary>
    public const float NightForeground = 0.392f;

    /// <summary>Phase 0..3: 0 dawn to day, 1 day to dusk, 2 dusk to night, 3 night to dawn.</summary>
    public int timezone;
    /// <summary>Frames spent in the current phase.</summary>
    public int currentTime;
    /// <summary>Frames per phase (about 167 s at 60 frames a second).</summary>
    public float maxTime = 10000f;

    /// <summary>Layer 0 (sky) pictures, the same for every area.</summary>
    public Texture? bg0Dawn, bg0Day, bg0Dusk, bg0Night;
    /// <summary>Layer 1 and 2 pictures of the current area.</summary>
    public Texture? bg1Dawn, bg1Day, bg1Dusk, bg1Night, bg2Dawn, bg2Day, bg2Dusk, bg2Night;

    /// <summary>The areas whose pictures the cycle can show; their pictures are kept by area, see <see cref="SetAreaPictures"/>.</summary>
    public AreaCatalogue areas = AreaCatalogue.Standard;

    /// <summary>Front copies of the three layers (they fade).</summary>
    public GameObject? bg0, bg1, bg2;
    /// <summary>Shared materials of the front copies, fetched from their renderers.</summary>
    public Material? bg0Mat, bg1Mat, bg2Mat;
    /// <summary>Back copies of the three layers (always opaque).</summary>
    public GameObject? bg0Clone, bg1Clone, bg2Clone;
    /// <summary>Shared materials of the back copies, fetched from their renderers.</summary>
    public Material? bg0MatClone, bg1MatClone, bg2MatClone;
    /// <summary>Foreground materials darkened towards night (the vehicle's and the ground's).</summary>
    public Material? vehicleMat, groundMat;
    /// <summary>Current opacity of the front copies.</summary>
    public float colAlpha;
    /// <summary>Current grey level of the foreground materials.</summary>
    public float foregroundCol = 1f;
    /// <summary>Dark mode: the cycle stands still at night and a light mask rides with the vehicle.</summary>
    public bool darkModeOn;
    /// <summary>The light mask shown in dark mode.</summary>
    public Template? darkModeLightMaskPrefab;
    /// <summary>The light mask instance, a child of the vehicle body.</summary>
    public GameObject? darkModeLightMask;

    /// <summary>The area whose pictures are in <see cref="bg1Dawn"/> … <see cref="bg2Night"/>.</summary>
    public Area? currentArea;
    /// <summary>
    /// Paints an area's pictures when it has none. With a source, the areas not on show are
    /// emptied after each switch so their pictures can be freed; without one every area's
    /// pictures are expected to be set in the scene.
    /// </summary>
    public IAreaPictureSource? areaPictures;

    // The eight layer 1 and 2 pictures of each area that has them (see TryGetAreaPictures for the order).
    private readonly Dictionary<Area, Texture?[]> _areaPictures = new();

    /// <summary>Where the light mask sits on the vehicle body: ahead of its centre, where the headlights fall.</summary>
    public static readonly Vector3 LightMaskPosition = new(1.18f, 0f, 0f);

    private static readonly Color Opaque = new(1, 1, 1, 1);
    private static readonly Color Hidden = new(1, 1, 1, 0);

    protected override void Start()
    {
        if (!(maxTime > 0) || !float.IsFinite(maxTime))
        {
            Log.Log($"DayNightCycle: maxTime must be a positive number of frames, got {maxTime}; using 10000");
            maxTime = 10000f;
        }
        FetchMaterials();
        SetFront(bg0Day, bg1Day, bg2Day);
        SetBack(bg0Dawn, bg1Dawn, bg2Dawn);
        SetFrontColor(Hidden);
        SetBackColor(Opaque);
        SetForeground(Opaque);
    }

    protected override void Update()
    {
        if (darkModeOn) return;
        currentTime += 1;
        if (maxTime <= currentTime)
        {
            timezone = timezone == 3 ? 0 : timezone + 1;
            currentTime = 0;
            SwapPhasePictures();
        }
        ApplyTransparency();
        ApplyForegroundLight();
    }

    /// <summary>
    /// Shows the pictures of <paramref name="area"/> in layers 1 and 2, then starts over at dawn.
    /// An area outside <see cref="areas"/> (or none) keeps the current pictures and says so in the
    /// log; the cycle still goes back to dawn.
    /// </summary>
    public void SwapTextures(Area? area)
    {
        TakeAreaPictures(area, nameof(SwapTextures));
        ResetToDawn();
    }

    /// <summary>
    /// Shows the pictures of <paramref name="area"/> in layers 1 and 2 from now on, the time of day going on as it
    /// was (the road has driven into another area). The area on show already, or one without pictures (said in the
    /// log), changes nothing.
    /// </summary>
    public void ChangeArea(Area? area)
    {
        if (area == null || area == currentArea) return;
        if (!TakeAreaPictures(area, nameof(ChangeArea))) return;
        if (bg0Mat == null) FetchMaterials();
        // The phase's two pictures, as the phase changes left them (see SwapPhasePictures).
        if (timezone is 0 or 1) SetFront(bg0Day, bg1Day, bg2Day); else SetFront(bg0Night, bg1Night, bg2Night);
        if (timezone is 1 or 2) SetBack(bg0Dusk, bg1Dusk, bg2Dusk); else SetBack(bg0Dawn, bg1Dawn, bg2Dawn);
    }

    // Puts the area's eight pictures in layers 1 and 2 (painting them if need be); false, with a log line, when it has none.
    private bool TakeAreaPictures(Area? area, string caller)
    {
        if (area == null || !TryGetAreaPictures(area, out var eight))
        {
            Log.Log($"{caller}: no pictures for ground type \"{area?.Key ?? "null"}\"; keeping {currentArea?.Key ?? "the current ones"}");
            return false;
        }
        if (Array.IndexOf(eight, null) >= 0 && areaPictures != null)
        {
            var made = areaPictures.LoadArea(area);
            if (made != null && made.Length == 8) { SetAreaPictures(area, made); eight = made; }
        }
        if (Array.IndexOf(eight, null) >= 0)
        {
            Log.Log($"{caller}: the pictures of {area.Key} are missing; keeping {currentArea?.Key ?? "the current ones"}");
            return false;
        }
        (bg1Dawn, bg1Day, bg1Dusk, bg1Night, bg2Dawn, bg2Day, bg2Dusk, bg2Night) = (eight[0], eight[1], eight[2], eight[3], eight[4], eight[5], eight[6], eight[7]);
        currentArea = area;
        if (areaPictures != null) ReleaseOtherAreas(area);
        return true;
    }

    /// <summary>Back to the start of phase 0: dawn showing, day about to fade in, the foreground fully lit.</summary>
    public void ResetToDawn()
    {
        timezone = 0;
        currentTime = 0;
        if (bg0Mat == null) FetchMaterials();
        SetFront(bg0Day, bg1Day, bg2Day);
        SetBack(bg0Dawn, bg1Dawn, bg2Dawn);
        colAlpha = 0f;
        foregroundCol = 1f;
        SetFrontColor(Hidden);
        SetBackColor(Opaque);
        SetForeground(Opaque);
    }

    /// <summary>The cycle from the top: dark mode left (its light mask removed) and back to dawn.</summary>
    public void StartOver()
    {
        if (darkModeOn) DestroyDarkMode(); // which goes back to dawn itself
        else ResetToDawn();
    }

    /// <summary>
    /// Jumps to the start of phase <paramref name="phase"/> (0 dawn to day, 1 day to dusk, 2 dusk to
    /// night, 3 night to dawn), as if the cycle had run there: so phase 1 opens on full day, 2 on
    /// dusk and 3 on night with the foreground darkened.
    /// </summary>
    public void JumpToPhase(int phase)
    {
        if (phase is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(phase), "A phase is 0 to 3.");
        ResetToDawn();
        for (int p = 1; p <= phase; p++)
        {
            timezone = p;
            SwapPhasePictures();
            // The phase before ended complete: its fade and light are at their far end.
            currentTime = (int)maxTime;
            timezone = p - 1;
            ApplyTransparency();
            ApplyForegroundLight();
            timezone = p;
        }
        currentTime = 0;
        ApplyTransparency();
        ApplyForegroundLight();
    }

    /// <summary>
    /// Dark mode: jumps into the dusk-to-night fade 1000 frames in and holds it there, and puts the
    /// light mask on <paramref name="vehicleBody"/> (the body of the vehicle that brought the night).
    /// </summary>
    public void DarkMode(GameObject vehicleBody)
    {
        darkModeOn = true;
        if (bg0Mat == null) FetchMaterials();
        SetFront(bg0Night, bg1Night, bg2Night);
        timezone = 2;
        currentTime = 1000;
        SwapPhasePictures();
        ApplyTransparency();
        ApplyForegroundLight();
        ShowLightMask(vehicleBody);
    }

    /// <summary>Leaves dark mode: the light mask goes and the cycle starts over at dawn.</summary>
    public void DestroyDarkMode()
    {
        darkModeOn = false;
        // On restarts the mask would go with the old vehicle body anyway; removing it here also
        // covers a switch-off while the same vehicle drives on.
        if (darkModeLightMask != null && !darkModeLightMask.IsDestroyed) Scene.Destroy(darkModeLightMask);
        darkModeLightMask = null;
        ResetToDawn();
    }

    /// <summary>
    /// The eight pictures kept for <paramref name="area"/> (dawn, day, dusk, night of layer 1, then
    /// of layer 2; null where there is none yet); false for an area outside <see cref="areas"/>.
    /// </summary>
    public bool TryGetAreaPictures(Area area, out Texture?[] eight)
    {
        if (!areas.Contains(area)) { eight = Array.Empty<Texture?>(); return false; }
        eight = _areaPictures.TryGetValue(area, out var kept) ? (Texture?[])kept.Clone() : new Texture?[8];
        return true;
    }

    /// <summary>Keeps the eight pictures of <paramref name="area"/>, in the order of <see cref="TryGetAreaPictures"/>; nulls empty them.</summary>
    public void SetAreaPictures(Area area, Texture?[] eight)
    {
        if (eight == null || eight.Length != 8) throw new ArgumentException($"An area needs eight pictures, got {eight?.Length.ToString() ?? "none"}.", nameof(eight));
        if (!areas.Contains(area)) throw new ArgumentException($"\"{area?.Key}\" is not an area with pictures ({string.Join(", ", areas.All)}).", nameof(area));
        _areaPictures[area] = (Texture?[])eight.Clone();
    }

    private void ReleaseOtherAreas(Area keep)
    {
        foreach (var area in areas.All)
            if (area != keep) _areaPictures.Remove(area);
    }

    // A phase's new picture goes onto the copy that is hidden as the phase begins.
    private void SwapPhasePictures()
    {
        switch (timezone)
        {
            case 0: SetFront(bg0Day, bg1Day, bg2Day); break;
            case 1: SetBack(bg0Dusk, bg1Dusk, bg2Dusk); break;
            case 2: SetFront(bg0Night, bg1Night, bg2Night); break;
            case 3: SetBack(bg0Dawn, bg1Dawn, bg2Dawn); break;
        }
    }

    private float PhaseFraction() => Math.Clamp(currentTime / maxTime, 0f, 1f);

    private void ApplyTransparency()
    {
        float t = PhaseFraction();
        colAlpha = timezone is 0 or 2 ? t : 1f - t;
        SetFrontColor(new Color(1, 1, 1, colAlpha));
    }

    private void ApplyForegroundLight()
    {
        float t = PhaseFraction();
        if (timezone == 2) foregroundCol = 1f + (NightForeground - 1f) * t;
        else if (timezone == 3) foregroundCol = NightForeground + (1f - NightForeground) * t;
        SetForeground(new Color(foregroundCol, foregroundCol, foregroundCol, 1));
    }

    private void ShowLightMask(GameObject body)
    {
        if (darkModeLightMask != null && !darkModeLightMask.IsDestroyed) Scene.Destroy(darkModeLightMask);
        darkModeLightMask = null;
        if (darkModeLightMaskPrefab == null) { Log.Log("DarkMode: no light mask template set; the night shows without one"); return; }
        if (body == null || body.IsDestroyed) { Log.Log("DarkMode: no vehicle body to carry the light mask"); return; }
        var t = body.Transform;
        var mask = Scene.Instantiate(darkModeLightMaskPrefab, t.TransformPoint(LightMaskPosition), t.Rotation, t);
        mask.Transform.LocalPosition = LightMaskPosition;
        mask.Transform.LocalRotation = 0f;
        // The mask keeps its own size on a body drawn with a scaled transform.
        var s = t.LossyScale;
        mask.Transform.LocalScale = new Vector3(s.X != 0 ? 1f / s.X : 1f, s.Y != 0 ? 1f / s.Y : 1f, 1f);
        darkModeLightMask = mask;
    }

    private void FetchMaterials()
    {
        bg0Mat = MaterialOf(bg0, nameof(bg0));
        bg1Mat = MaterialOf(bg1, nameof(bg1));
        bg2Mat = MaterialOf(bg2, nameof(bg2));
        bg0MatClone = MaterialOf(bg0Clone, nameof(bg0Clone));
        bg1MatClone = MaterialOf(bg1Clone, nameof(bg1Clone));
        bg2MatClone = MaterialOf(bg2Clone, nameof(bg2Clone));
    }

    private Material? MaterialOf(GameObject? layer, string field)
    {
        var renderer = layer?.GetComponent<MeshRenderer>();
        if (renderer?.Material != null) return renderer.Material;
        Log.Log($"DayNightCycle: {field} has no {(layer == null ? "object" : renderer == null ? "mesh renderer" : "material")}; that layer stays as it is");
        return null;
    }

    private void SetFront(Texture? t0, Texture? t1, Texture? t2)
    {
        if (bg0Mat != null) bg0Mat.MainTexture = t0;
        if (bg1Mat != null) bg1Mat.MainTexture = t1;
        if (bg2Mat != null) bg2Mat.MainTexture = t2;
    }

    private void SetBack(Texture? t0, Texture? t1, Texture? t2)
    {
        if (bg0MatClone != null) bg0MatClone.MainTexture = t0;
        if (bg1MatClone != null) bg1MatClone.MainTexture = t1;
        if (bg2MatClone != null) bg2MatClone.MainTexture = t2;
    }

    private void SetFrontColor(Color c)
    {
        if (bg0Mat != null) bg0Mat.Color = c;
        if (bg1Mat != null) bg1Mat.Color = c;
        if (bg2Mat != null) bg2Mat.Color = c;
    }

    private void SetBackColor(Color c)
    {
        if (bg0MatClone != null) bg0MatClone.Color = c;
        if (bg1MatClone != null) bg1MatClone.Color = c;
        if (bg2MatClone != null) bg2MatClone.Color = c;
    }

    private void SetForeground(Color c)
    {
        if (vehicleMat != null) vehicleMat.Color = c;
        if (groundMat != null) groundMat.Color = c;
    }
}
