/*
 * Fills the aircraft's fixed-size element arrays from its node tree, so that stages such as the
 * drives can loop over plain arrays by count. Surfaces, pivots, drives and trails each have one
 * array for components and one for descriptors built from name labels; a component on a node takes
 * precedence over its label of that kind. FindNodes has to run before FindNodes2ndPass, because
 * trails resolve their surface ids against the arrays the first walk filled, and before
 * SortCameras, which reorders the marker array. The outermost call of each walk must pass r = 0,
 * since that is what allocates its arrays and resets its counts.
 */
using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>
/// Element discovery: two depth-first walks over the aircraft's active child nodes at start-up. The first
/// registers surfaces, pivots, camera and engine-speed markers, drives and the centre of mass, from components
/// or from name labels; the second registers trails, which refer to surfaces by id.
/// </summary>
public partial class GAircraft
{
    /// <summary>Deepest recursion level that still descends: nodes down to 11 levels below the root are examined.</summary>
    private const int DiscoveryMaxRecursion = 9;

    /// <summary>
    /// Matched as case-sensitive substrings. Each tag ends in an underscore, so a label such as
    /// "_pivotId" in a marker's name does not turn that node into a pivot.
    /// </summary>
    private static readonly string[] s_pivotTags =
    [
        "_pivot_", "_pivotforward_", "_pivotfwd_", "_pivotup_", "_pivotright_",
        "_pivot:forward_", "_pivot:fwd_", "_pivot:up_", "_pivot:right_",
    ];

    // ------------------------------------------------------------------ sizes

    public float calcXScale(Node obj) => AxisLength(obj, new Vector3(0.5f, 0f, 0f));
    public float calcYScale(Node obj) => AxisLength(obj, new Vector3(0f, 0.5f, 0f));
    public float calcZScale(Node obj) => AxisLength(obj, new Vector3(0f, 0f, 0.5f));

    /// <summary>
    /// Measures a unit segment centred on the node after transforming both ends to world space, so
    /// the scales of parent nodes are included. Dividing by the simulation scale gives the unscaled
    /// size: a node 2 wide in the world at simulation scale 0.5 yields 4. The scale must not be
    /// zero.
    /// </summary>
    private float AxisLength(Node obj, Vector3 half) =>
        Vector3.Distance(obj.TransformPoint(half), obj.TransformPoint(-half)) / globalSimulationScale;

    /// <summary>
    /// Each surface value is the area of the face perpendicular to that axis, hence the product of
    /// the other two sizes. A 2 × 0.1 × 1 element gives X = 0.1, Y = 2 and Z = 0.2. The values are
    /// a snapshot: rescaling the node later does not update them.
    /// </summary>
    private void CacheSizes(GSurface e, Node node)
    {
        e.cachedXScale = calcXScale(node);
        e.cachedYScale = calcYScale(node);
        e.cachedZScale = calcZScale(node);
        e.cachedXSurface = e.cachedYScale * e.cachedZScale;
        e.cachedYSurface = e.cachedXScale * e.cachedZScale;
        e.cachedZSurface = e.cachedXScale * e.cachedYScale;
    }

    /// <summary>
    /// Returns null when line renderers are not held, so users of the result must check it, as the
    /// drive stage does before drawing.
    /// </summary>
    private Platform.Rendering.LineRenderer? SetUpDebugLine(Node node) =>
        initializeLineRenderersHold ? ElementVisuals.EnsureLine(node) : null;

    // ------------------------------------------------------------------ first pass

    public void FindNodes(Node e, int r)
    {
        // Recursive calls pass r + 1 and skip this block. Starting again at r = 0 discards
        // everything registered by an earlier walk.
        if (r == 0)
        {
            surfaces = new GSurface[surfaces_maxcount];
            surfaces_count = 0;
            labeled_surfaces = new LabeledSurfaceDesc[labeled_surfaces_maxcount];
            labeled_surfaces_count = 0;
            surfacepivots = new GPivot[surfacepivots_maxcount];
            surfacepivots_count = 0;
            labeled_surfacepivots = new LabeledSurfacePivotDesc[labeled_surfacepivots_maxcount];
            labeled_surfacepivots_count = 0;
            labeled_surfacemisc = new LabeledSurfaceMiscDesc[labeled_surfacemisc_maxcount];
            labeled_surfacemisc_count = 0;
            surfacedrives = new GDrive[surfacedrives_maxcount];
            surfacedrives_count = 0;
            labeled_surfacedrives = new LabeledSurfaceDriveDesc[labeled_surfacedrives_maxcount];
            labeled_surfacedrives_count = 0;
            // The body's own centre of mass is the default; a centre marker met during the walk
            // replaces it.
            if (body != null) center = body.CenterOfMass;
        }

        for (var i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            // Skipping an inactive child also skips its whole subtree, even if nodes below it are
            // marked active themselves.
            if (!child.ActiveSelf) continue;
            var name = child.Name;

            // The five checks are independent, so one node can register as several kinds, for
            // example as both a surface and a pivot.
            DiscoverSurface(child, name);
            DiscoverPivot(child, name);
            DiscoverMarker(child, name);
            DiscoverDrive(child, name);
            DiscoverCenter(child, name);

            // Descending after the child itself is registered puts parents ahead of their
            // descendants in the arrays, and the drive stage runs in that order.
            if (r <= DiscoveryMaxRecursion) FindNodes(child, r + 1);
        }
    }

    private void DiscoverSurface(Node child, string name)
    {
        var component = child.GetComponent<GSurface>();
        if (component != null)
        {
            // Once the array is full, further surfaces are dropped silently, but their renderers
            // are still switched off below.
            if (surfaces_count < surfaces_maxcount)
            {
                surfaces[surfaces_count++] = component;
                component.lastPosition = child.Position;
                CacheSizes(component, child);
                component.lineRenderer = SetUpDebugLine(child);
            }
            if (!globalRenderPhysicSurfaces) ElementVisuals.SwitchOffRenderer(child);
        }
        else if (name.Contains("_surface_", StringComparison.Ordinal))
        {
            if (labeled_surfaces_count < labeled_surfaces_maxcount)
            {
                var desc = new LabeledSurfaceDesc { node = child, lastPosition = child.Position };
                CacheSizes(desc, child);
                ApplySurfaceLabels(desc, name);
                labeled_surfaces[labeled_surfaces_count++] = desc;
            }
            // The hide tag wins even when physics surfaces are being rendered. It is read only for
            // nodes without a surface component.
            if (name.Contains("_hide_", StringComparison.Ordinal) || !globalRenderPhysicSurfaces)
                ElementVisuals.SwitchOffRenderer(child);
        }
        else if (name.Contains("_hide_", StringComparison.Ordinal))
        {
            // Lets the hide tag work on nodes that are not surfaces at all.
            ElementVisuals.SwitchOffRenderer(child);
        }
    }

    private void DiscoverPivot(Node child, string name)
    {
        var component = child.GetComponent<GPivot>();
        if (component != null)
        {
            if (surfacepivots_count < surfacepivots_maxcount) surfacepivots[surfacepivots_count++] = component;
            // A node with a pivot component never falls through to its name labels, even when the
            // component array was full.
            return;
        }
        if (!ContainsAny(name, s_pivotTags) || labeled_surfacepivots_count >= labeled_surfacepivots_maxcount) return;
        var desc = new LabeledSurfacePivotDesc { node = child };
        ApplyPivotLabels(desc, name);
        labeled_surfacepivots[labeled_surfacepivots_count++] = desc;
    }

    private void DiscoverMarker(Node child, string name)
    {
        // The first matching tag decides, so a node becomes one marker at most. "_fixedcamera_"
        // does not contain "_camera_", because no underscore precedes "camera", so testing the
        // shorter tag first is harmless.
        LabeledSurfaceMiscDesc desc;
        if (name.Contains("_enginelospeed_", StringComparison.Ordinal)) desc = new LabeledSurfaceMiscDesc { lospeed = true };
        else if (name.Contains("_enginehispeed_", StringComparison.Ordinal)) desc = new LabeledSurfaceMiscDesc { hispeed = true };
        else if (name.Contains("_camera_", StringComparison.Ordinal))
            desc = new LabeledSurfaceMiscDesc { cameraPosition = true, cameraCanRotate = true };
        else if (name.Contains("_fixedcamera_", StringComparison.Ordinal))
            desc = new LabeledSurfaceMiscDesc { cameraPosition = true, cameraCanRotate = false };
        else return;

        if (labeled_surfacemisc_count >= labeled_surfacemisc_maxcount) return;
        desc.node = child;
        // For engine-speed markers, the pair selects what ProcessEngineSpeedMarkers compares: the
        // published "pivotId.rpm" value against rpmThreshold.
        desc.pivotId = ReplaceStringIgnoreCase(name, "pivotId", desc.pivotId);
        desc.rpmThreshold = ReplaceFloatIgnoreCase(name, "rpmThreshold", desc.rpmThreshold);
        labeled_surfacemisc[labeled_surfacemisc_count++] = desc;
    }

    private void DiscoverDrive(Node child, string name)
    {
        var component = child.GetComponent<GDrive>();
        if (component != null)
        {
            if (surfacedrives_count < surfacedrives_maxcount)
            {
                surfacedrives[surfacedrives_count++] = component;
                component.lineRenderer = SetUpDebugLine(child);
            }
            // Component drives leave here with their renderer untouched; only labelled drives
            // reach the switch-off at the end.
            return;
        }
        // The closing underscore keeps "_enginelospeed_" and "_enginehispeed_" markers from being
        // taken for drives.
        if (!name.Contains("_drive_", StringComparison.Ordinal) && !name.Contains("_engine_", StringComparison.Ordinal)) return;
        if (labeled_surfacedrives_count < labeled_surfacedrives_maxcount)
        {
            var desc = new LabeledSurfaceDriveDesc { node = child };
            ApplyDriveLabels(desc, name);
            desc.lineRenderer = SetUpDebugLine(child);
            labeled_surfacedrives[labeled_surfacedrives_count++] = desc;
        }
        if (!globalRenderPhysicSurfaces) ElementVisuals.SwitchOffRenderer(child);
    }

    private void DiscoverCenter(Node child, string name)
    {
        if (child.GetComponent<GCenter>() == null && !name.Contains("_center_", StringComparison.Ordinal)) return;
        if (body == null) return;
        // The centre of mass is kept in the aircraft's local space, so the marker's world position
        // is converted first. With several markers, the last one visited wins.
        var local = Node.InverseTransformPoint(child.Position);
        body.CenterOfMass = local;
        center = local;
    }

    private static bool ContainsAny(string name, string[] tags)
    {
        foreach (var tag in tags)
            if (name.Contains(tag, StringComparison.Ordinal)) return true;
        return false;
    }

    // ------------------------------------------------------------------ camera order

    /// <summary>Orders the camera markers by node name (case-insensitive); other markers keep their slots.</summary>
    public void SortCameras()
    {
        var cameras = 0;
        for (var i = 0; i < labeled_surfacemisc_count; i++)
            if (labeled_surfacemisc[i].cameraPosition) cameras++;

        // A bubble sort over the camera slots only, where as many passes as there are cameras are
        // enough. With camera B in slot 0, an engine marker in slot 1 and camera A in slot 2,
        // slots 0 and 2 swap and slot 1 stays put.
        for (var pass = 0; pass < cameras; pass++)
        {
            var previous = -1;
            for (var i = 0; i < labeled_surfacemisc_count; i++)
            {
                if (!labeled_surfacemisc[i].cameraPosition) continue;
                // Swapping only on strictly greater keeps cameras with equal names in discovery
                // order.
                if (previous >= 0 && string.Compare(labeled_surfacemisc[previous].node.Name,
                        labeled_surfacemisc[i].node.Name, StringComparison.OrdinalIgnoreCase) > 0)
                    (labeled_surfacemisc[previous], labeled_surfacemisc[i]) = (labeled_surfacemisc[i], labeled_surfacemisc[previous]);
                previous = i;
            }
        }
    }

    // ------------------------------------------------------------------ second pass

    public void FindNodes2ndPass(Node e, int r)
    {
        // Only the trail arrays are reset here; the surface arrays must survive for the id lookup.
        if (r == 0)
        {
            surfacetrails = new GTrail[surfacetrails_maxcount];
            surfacetrails_count = 0;
            labeled_surfacetrails = new LabeledSurfaceTrailDesc[labeled_surfacetrails_maxcount];
            labeled_surfacetrails_count = 0;
        }

        for (var i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            if (!child.ActiveSelf) continue;
            var name = child.Name;

            var component = child.GetComponent<GTrail>();
            if (component != null)
            {
                // A trail is drawn with a line renderer, so none is registered when line renderers
                // are not held.
                if (initializeLineRenderersHold && surfacetrails_count < surfacetrails_maxcount)
                {
                    surfacetrails[surfacetrails_count++] = component;
                    LookUpTrailSurface(component);
                    SetUpTrail(component, child);
                }
            }
            else if (name.Contains("_trail_", StringComparison.Ordinal))
            {
                if (initializeLineRenderersHold && labeled_surfacetrails_count < labeled_surfacetrails_maxcount)
                {
                    var desc = new LabeledSurfaceTrailDesc { node = child };
                    // Labels come first, because the lookup reads surfaceId and the set-up reads
                    // the material name, colours and widths from the descriptor.
                    ApplyTrailLabels(desc, name);
                    LookUpTrailSurface(desc);
                    SetUpTrail(desc, child);
                    labeled_surfacetrails[labeled_surfacetrails_count++] = desc;
                }
            }

            if (r <= DiscoveryMaxRecursion) FindNodes2ndPass(child, r + 1);
        }
    }

    /// <summary>
    /// Turns the surface id into an array index, or -1 when nothing matches. The loops do not stop
    /// at a hit, so the last match wins and a labelled surface overrides a component with the same
    /// id.
    /// </summary>
    private void LookUpTrailSurface(GTrail trail)
    {
        trail.surfaceId_int = -1;
        for (var i = 0; i < surfaces_count; i++)
            if (surfaces[i].id == trail.surfaceId) trail.surfaceId_int = i;
        for (var i = 0; i < labeled_surfaces_count; i++)
            if (labeled_surfaces[i].id == trail.surfaceId) trail.surfaceId_int = i;
    }

    private void SetUpTrail(GTrail trail, Node node)
    {
        var line = ElementVisuals.EnsureLine(node);
        trail.lineRenderer = line;
        // Both buffers share one length and are indexed by trail point; the new flags all start as
        // false.
        trail.linePoints = new Vector3[surfacetrails_points];
        trail.linePointsEnabled = new bool[surfacetrails_points];
        var material = ElementVisuals.FindRibbonMaterial(trail.materialName);
        // Without a matching material the line keeps the one it has, while colours and widths are
        // still applied.
        if (material != null)
        {
            line.Material = material;
            material.MainTextureScale = new Vector2(surfacetrails_points, 1f);
        }
        line.SetColors(trail.startColor, trail.endColor);
        // Widths are given unscaled and multiplied into world units, the reverse of AxisLength:
        // 0.2 at simulation scale 0.5 is drawn 0.1 wide.
        line.SetWidth(trail.startWidth * globalSimulationScale, trail.endWidth * globalSimulationScale);
    }
}
