namespace Borvex;

/// <summary>A plain service of the app, started once before the first scene loads.</summary>
public interface IService
{
    void Init();
}
