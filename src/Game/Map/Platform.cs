using System.Globalization;
using Ringfall.Engine;

namespace Ringfall.Game;

/// <summary>One stop of the level map's trail: its number, its look for won and next levels, and the spot the marker stands on.</summary>
public sealed class Platform : Component
{
    public WorldLabel? _levelIdx;
    public BlastObjectAnimations? _animation;
    public Transform? _blastObjectPos;
    public GameObject? checkMark;
    public MeshRenderer? platformMeshRenderer;
    public Transform? plateTransform;
    public GameObject? questionMark;
    /// <summary>Shown on skipped levels in place of the check mark.</summary>
    public GameObject? skipMark;

    public Transform? BlastObjectTransform => _blastObjectPos;

    public WorldLabel? _LevelIdx
    {
        get => _levelIdx;
        set => _levelIdx = value;
    }

    public void SetLevelIdx(int levelIdx)
    {
        if (_levelIdx != null) _levelIdx.Content = levelIdx.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Check mark on for a won level, question mark on otherwise; a tick sounds either way.</summary>
    public void ToggleCheckMark(bool val)
    {
        checkMark?.SetActive(val);
        questionMark?.SetActive(!val);
        var map = MapOf(Transform);
        if (map != null) map.PlayTickSound();
        else Log.Warning($"{Name}: no level map on the root above it to play the tick.");
    }

    /// <summary>A level the player skipped: its own look and mark, neither the check nor the question mark, and no tick.</summary>
    public void ShowSkipped(Material? mat)
    {
        if (mat != null) ChangePlatformColor(mat);
        checkMark?.SetActive(false);
        questionMark?.SetActive(false);
        skipMark?.SetActive(true);
    }

    public void ToggleAnimation(bool val)
    {
        if (_animation != null) _animation.Enabled = val;
    }

    public void ChangePlatformColor(Material mat)
    {
        if (platformMeshRenderer != null) platformMeshRenderer.SharedMaterial = mat;
    }

    /// <summary>The level map on the topmost object above the platform's parent.</summary>
    static LevelMapController? MapOf(Transform platform)
    {
        var root = platform.Parent;
        if (root == null) return null;
        while (root.Parent != null) root = root.Parent;
        return root.GameObject.GetComponent<LevelMapController>();
    }
}
