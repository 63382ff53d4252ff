namespace Furrow.Platform.Rendering;

/// <summary>Appends the parts of one model, in object space, posed and styled, at a time in seconds.</summary>
public delegate void ModelPartsBuilder(in ModelStyle style, in CharacterPose pose, float time, List<ModelPart> parts);
