using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;

namespace Hillweave;

/// <summary>
/// Turns the terrain rules into a ground profile, one piece at a time: first the key vertices of a piece
/// (<see cref="GenerateKeyVerticies(bool)"/>), then the cosine-interpolated vertices between them
/// (<see cref="GenerateCalculatedVertices(List{Vector3})"/>). It only moves forward; a fresh ground needs a
/// fresh generator. It knows nothing of meshes or scene objects.
/// <para>
/// The generator's frame is relative: x starts at 0 and the heights only matter relative to the first key
/// vertex of the same piece, because each finished piece is moved onto its origin.
/// </para>
/// </summary>
public sealed class VertexGenerator
{
    /// <summary>The fatal configuration error of the package.</summary>
    public const string NoRulesMessage = "Terrain rules required to generate vertices";

    private readonly Settings settings;
    private readonly RandomSource _random;

    /// <param name="s">The shared record; its <see cref="Settings.Rules"/> must hold at least one rule.</param>
    /// <param name="random">Where heights and spacings are drawn from; null takes the displayer's scene's source.</param>
    /// <exception cref="InvalidOperationException">With the message "Terrain rules required to generate vertices" when there are no rules.</exception>
    public VertexGenerator(Settings s, RandomSource random = null)
    {
        settings = s ?? throw new ArgumentNullException(nameof(s));
        TerrainRules = s.Rules;
        if (TerrainRules == null || TerrainRules.Count == 0) throw new InvalidOperationException(NoRulesMessage);
        Check(TerrainRules, 0, nameof(s));
        _random = random ?? (s.terrainDisplayer is { IsAttached: true } displayer ? displayer.Scene.Services.Random : null) ?? new RandomSource();
        CurrentTerrainRule = TerrainRules[0];
        LoopRules = true;
    }

    /// <summary>The rule in force; null means generation has ended (only possible with <see cref="LoopRules"/> off).</summary>
    public TerrainRule CurrentTerrainRule { get; private set; }

    /// <summary>The rules of the lap being made: <see cref="Settings.Rules"/>, then those <see cref="Settings.LapRules"/> gives for each later lap.</summary>
    public List<TerrainRule> TerrainRules { get; private set; }

    /// <summary>How many times the list has started over (0 on the first lap).</summary>
    public int Lap { get; private set; }

    /// <summary>After the last rule, start again with the first. True for the generator's whole life.</summary>
    public bool LoopRules { get; set; }

    /// <summary>x of the last key vertex made, in the generator's frame.</summary>
    public float CurrentLocation { get; private set; }

    /// <summary><see cref="CurrentLocation"/> when the current rule took over.</summary>
    public float RuleStartLocation { get; private set; }

    /// <summary>Sum of all key-vertex steps.</summary>
    public float TotalDistanceTraveled { get; private set; }

    /// <summary>Phase of the <see cref="TerrainStyle.Repeated"/> zigzag: true puts the next key vertex at the maximum height.</summary>
    public bool RepeatingPointsAtTop { get; private set; }

    /// <summary>Interpolation spacing of the key vertices made last.</summary>
    public float CalculatedVertexSpacing { get; private set; }

    /// <summary><see cref="TotalDistanceTraveled"/> − <see cref="RuleStartLocation"/>.</summary>
    public float DistanceTraveledSinceRuleStart => TotalDistanceTraveled - RuleStartLocation;

    /// <summary>
    /// The key vertices of the next piece, or null when no rule is in force. The generator advances by at
    /// least the rule's <see cref="TerrainRule.MeshLength"/> (its last step may overshoot) unless a
    /// <see cref="TerrainLength.Fixed"/> rule runs out first. A <see cref="TerrainStyle.Repeated"/> rule makes
    /// vertices only when <paramref name="updateRepeatingPointLocation"/> is set.
    /// </summary>
    public List<Vector3> GenerateKeyVerticies(bool updateRepeatingPointLocation)
    {
        var result = new List<Vector3>();
        return GenerateKeyVerticies(updateRepeatingPointLocation, result) ? result : null;
    }

    /// <summary>
    /// <see cref="GenerateKeyVerticies(bool)"/> into <paramref name="result"/> (cleared first), for callers that
    /// reuse their lists; false (and an empty list) when no rule is in force.
    /// </summary>
    public bool GenerateKeyVerticies(bool updateRepeatingPointLocation, List<Vector3> result)
    {
        result.Clear();
        UpdateTerrainRule();
        var rule = CurrentTerrainRule;
        if (rule == null) return false;
        KeepFrameNear();
        float end = CurrentLocation + rule.MeshLength;
        float z = settings.OriginalStartPoint.Z;
        while (CurrentLocation < end)
        {
            if (rule.SelectedTerrainLength == TerrainLength.Fixed && DistanceTraveledSinceRuleStart > rule.RuleLength) break;
            float step = GetKeyVertexStepSize();
            if (rule.SelectedTerrainStyle == TerrainStyle.Random)
            {
                result.Add(new Vector3(CurrentLocation + step, GetKeyVertexRandomHeight(), z));
            }
            else if (updateRepeatingPointLocation)
            {
                float h = RepeatingPointsAtTop ? rule.MaximumKeyVertexHeight : rule.MinimumKeyVertexHeight;
                result.Add(new Vector3(CurrentLocation + step, h, z));
                RepeatingPointsAtTop = !RepeatingPointsAtTop;
            }
            CurrentLocation += step;
            TotalDistanceTraveled += step;
            // The next piece starts its zigzag at this piece's last level: its first key vertex is laid on this
            // piece's last ground vertex, so the hills go on without a doubled peak or trough.
            if (CurrentLocation >= end && rule.SelectedTerrainStyle == TerrainStyle.Repeated && updateRepeatingPointLocation)
                RepeatingPointsAtTop = !RepeatingPointsAtTop;
            // A step of 0 (both spacings 0) would never reach the end.
            if (!(step > 0)) break;
        }
        CalculatedVertexSpacing = rule.CalculatedVertexSpacing;
        UpdateTerrainRule();
        return true;
    }

    /// <summary>
    /// The key vertices with cosine-interpolated vertices between each pair, in x order; about
    /// <see cref="CalculatedVertexSpacing"/> apart. Fewer than two key vertices give an empty list.
    /// Call it after <see cref="GenerateKeyVerticies(bool)"/>, whose spacing it uses.
    /// </summary>
    public List<Vector3> GenerateCalculatedVertices(List<Vector3> keyVertices)
    {
        var result = new List<Vector3>();
        GenerateCalculatedVertices(keyVertices, result);
        return result;
    }

    /// <summary><see cref="GenerateCalculatedVertices(List{Vector3})"/> into <paramref name="result"/> (cleared first).</summary>
    public void GenerateCalculatedVertices(List<Vector3> keyVertices, List<Vector3> result)
    {
        if (ReferenceEquals(keyVertices, result)) throw new ArgumentException("Interpolating a list into itself would lose its key vertices.", nameof(result));
        result.Clear();
        if (keyVertices == null || keyVertices.Count < 2) return;
        float s = CalculatedVertexSpacing;
        float z = settings.OriginalStartPoint.Z;
        for (int i = 0; i < keyVertices.Count - 1; i++)
        {
            var k1 = keyVertices[i];
            var k2 = keyVertices[i + 1];
            result.Add(k1);
            float dx = k2.X - k1.X;
            int n = (int)MathF.Ceiling(MathF.Ceiling(dx) / s);
            for (int j = 1; j < n; j++)
                result.Add(new Vector3(k1.X + j * dx / n, TransformHelpers.CosineInterpolate(k1.Y, k2.Y, j / (float)n), z));
            if (i == keyVertices.Count - 2) result.Add(k2);
        }
    }

    /// <summary>The lower and the top edge interleaved: lower0, top0, lower1, top1, … (as many pairs as the top edge has vertices).</summary>
    public List<Vector3> GetPlaneVerticies(List<Vector3> lowerVerticies, List<Vector3> topVerticies)
    {
        var result = new List<Vector3>(topVerticies.Count * 2);
        GetPlaneVerticies(lowerVerticies, topVerticies, result);
        return result;
    }

    /// <summary><see cref="GetPlaneVerticies(List{Vector3}, List{Vector3})"/> into <paramref name="result"/> (cleared first).</summary>
    public void GetPlaneVerticies(List<Vector3> lowerVerticies, List<Vector3> topVerticies, List<Vector3> result)
    {
        if (lowerVerticies.Count < topVerticies.Count) throw new ArgumentException($"A plane needs a lower vertex for each of its {topVerticies.Count} top vertices, got {lowerVerticies.Count}.", nameof(lowerVerticies));
        result.Clear();
        for (int i = 0; i < topVerticies.Count; i++)
        {
            result.Add(lowerVerticies[i]);
            result.Add(topVerticies[i]);
        }
    }

    /// <summary>For each top vertex (x, y, z): (x, lowest y − <paramref name="distanceBelowLowestYVert"/>, z).</summary>
    public List<Vector3> GenerateFlatLowerBoundVerticies(List<Vector3> topVerticies, float distanceBelowLowestYVert)
    {
        var result = new List<Vector3>(topVerticies.Count);
        if (topVerticies.Count == 0) return result;
        float minY = float.MaxValue;
        for (int i = 0; i < topVerticies.Count; i++) minY = MathF.Min(minY, topVerticies[i].Y);
        for (int i = 0; i < topVerticies.Count; i++) result.Add(new Vector3(topVerticies[i].X, minY - distanceBelowLowestYVert, topVerticies[i].Z));
        return result;
    }

    /// <summary>Beyond this x the generator moves its own frame back by <see cref="FrameStep"/>.</summary>
    public const float FrameLimit = 8192f;

    /// <summary>How far the generator's frame moves back at a time: a power of two, so moving it rounds nothing.</summary>
    public const float FrameStep = 4096f;

    // Only the steps between key vertices reach the ground (each piece is moved onto its own origin), so the
    // frame they are counted in can move back at will; far out, x + step would round the steps to 1/64 of a unit.
    private void KeepFrameNear()
    {
        if (!(CurrentLocation > FrameLimit)) return;
        CurrentLocation -= FrameStep;
        RuleStartLocation -= FrameStep;
        TotalDistanceTraveled -= FrameStep;
    }

    /// <summary>The next x step: the rule's spacing when its bounds are equal (no random draw), else a random value between them.</summary>
    public float GetKeyVertexStepSize()
    {
        var rule = CurrentTerrainRule ?? throw new InvalidOperationException("No terrain rule is in force.");
        if (rule.MinimumKeyVertexSpacing == rule.MaximumKeyVertexSpacing) return rule.MinimumKeyVertexSpacing;
        return _random.Range(rule.MinimumKeyVertexSpacing, rule.MaximumKeyVertexSpacing);
    }

    /// <summary>A random height between the current rule's bounds, both included; it draws even when they are equal.</summary>
    public float GetKeyVertexRandomHeight()
    {
        var rule = CurrentTerrainRule ?? throw new InvalidOperationException("No terrain rule is in force.");
        return _random.Range(rule.MinimumKeyVertexHeight, rule.MaximumKeyVertexHeight);
    }

    /// <summary>
    /// Hands a <see cref="TerrainLength.Fixed"/> rule that ran past its length over to the next rule (the first
    /// after the last while <see cref="LoopRules"/> is on). <see cref="TerrainLength.Infinite"/> rules never end.
    /// </summary>
    public void UpdateTerrainRule()
    {
        if (!MoveToNextTerrainRule()) return;
        int index = GetCurrentTerrainRuleIndex();
        if (index == TerrainRules.Count - 1)
        {
            if (!LoopRules)
            {
                CurrentTerrainRule = null;
                RepeatingPointsAtTop = false;
                return;
            }
            Lap++;
            if (settings.LapRules != null)
            {
                var next = settings.LapRules(Lap);
                if (next == null || next.Count == 0) throw new InvalidOperationException($"The rules of lap {Lap} are empty: {NoRulesMessage}");
                Check(next, Lap, nameof(Settings.LapRules));
                TerrainRules = next;
            }
            CurrentTerrainRule = TerrainRules[0];
        }
        else
        {
            CurrentTerrainRule = TerrainRules[index + 1];
        }
        RuleStartLocation = CurrentLocation;
        RepeatingPointsAtTop = false;
    }

    private static void Check(List<TerrainRule> rules, int lap, string param)
    {
        for (int i = 0; i < rules.Count; i++)
        {
            var rule = rules[i] ?? throw new ArgumentException($"Terrain rule {i} of lap {lap} is missing.", param);
            // A spacing of 0 would make interpolation divide by zero and give NaN vertices.
            if (!(rule.CalculatedVertexSpacing > 0)) throw new ArgumentException($"Terrain rule {i} of lap {lap} needs a CalculatedVertexSpacing above 0, not {rule.CalculatedVertexSpacing}.", param);
        }
    }

    /// <summary>Makes the rule at <paramref name="index"/> current from here on; an index outside the list does nothing.</summary>
    public void MoveToRuleAtIndex(int index)
    {
        if (index < 0 || index > TerrainRules.Count - 1) return;
        CurrentTerrainRule = TerrainRules[index];
        RuleStartLocation = CurrentLocation;
        RepeatingPointsAtTop = false;
    }

    /// <summary>Position of the current rule in <see cref="TerrainRules"/> (by reference), −1 when there is none.</summary>
    public int GetCurrentTerrainRuleIndex()
    {
        if (CurrentTerrainRule == null) return -1;
        for (int i = 0; i < TerrainRules.Count; i++)
            if (ReferenceEquals(TerrainRules[i], CurrentTerrainRule)) return i;
        return -1;
    }

    /// <summary>True when the current rule is <see cref="TerrainLength.Fixed"/> and the ground made under it is longer than its length (a test only).</summary>
    public bool MoveToNextTerrainRule()
    {
        var rule = CurrentTerrainRule;
        return rule != null && rule.SelectedTerrainLength == TerrainLength.Fixed && DistanceTraveledSinceRuleStart > rule.RuleLength;
    }
}
