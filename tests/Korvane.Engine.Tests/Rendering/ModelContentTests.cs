/*
 * Follows a model from JSON on disk to placed parts on a renderer. The test writes two materials
 * and a model into a temporary content root, points a HeadlessHost at that root, loads the model
 * by path without its extension, and reads the last part back after one step.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ModelContentTests
{
    [Fact]
    public void AModelFileWithMaterialReferencesBuildsItsPartsOnARenderer()
    {
        // The random suffix gives each run its own folder, so leftovers or parallel runs can't
        // collide.
        var root = Path.Combine(Path.GetTempPath(), "korvane-model-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        Directory.CreateDirectory(Path.Combine(root, "Models"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Materials", "Red.json"), """{ "$type": "Korvane.Engine.Rendering.Material", "color": "#FF0000" }""");
            File.WriteAllText(Path.Combine(root, "Materials", "Glass.json"), """{ "$type": "Korvane.Engine.Rendering.Material", "color": "#FFFFFF80", "transparent": true, "lit": false }""");
            File.WriteAllText(Path.Combine(root, "Models", "Lamp.json"), """
                {
                  "$type": "Korvane.Engine.Rendering.Model",
                  "materials": [ { "$ref": "Materials/Red" }, { "$ref": "Materials/Glass" } ],
                  "parts": [
                    { "name": "Pole", "shape": "Cylinder", "position": [0, 1, 0], "scale": [0.1, 2, 0.1] },
                    { "name": "Arm", "shape": "Box", "parent": "Pole", "position": [0, 1, 0], "rotation": [0, 0, 90], "visible": false },
                    { "name": "Bulb", "shape": "Sphere", "parent": "Arm", "position": [0, 0.5, 0], "material": 1 }
                  ]
                }
                """);
            using var host = new HeadlessHost(root);
            var model = Resources.Load<Model>("Models/Lamp");
            Assert.NotNull(model);
            Assert.Null(model!.Validate());
            var r = new SceneObject("Lamp").AddComponent<MeshRenderer>();
            r.model = model;
            host.Step();
            // Pole at y 1 and Arm 1 above it put the joint at y 2. Pole's y scale of 2 must not
            // stretch that offset, or the joint would be at 3. Arm is invisible but still carries
            // and turns the bulb.
            Assert.True(r.GetItem(2, out var bulb, out var shape, out var glass));
            Assert.Equal(PrimitiveShape.Sphere, shape);
            Assert.True(glass.transparent && !glass.lit);
            // The arm turns 90 degrees about Z, so the bulb half a unit "up" the arm ends up half a unit to the side.
            Assert.True(Vector3.Distance(bulb.Translation, new Vector3(-0.5f, 2f, 0)) < 1e-4f, $"bulb at {bulb.Translation}");
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(root, true);
        }
    }
}
