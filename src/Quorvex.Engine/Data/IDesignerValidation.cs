namespace Quorvex.Engine.Data;

/// <summary>A scene component with designer-time checks, run by the designer mode's validation.</summary>
public interface IDesignerValidation
{
    void OnValidate(EngineLog log);
}
