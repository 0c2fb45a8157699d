namespace Platform.Runtime;

/// <summary>Work plugged into the frame loop at one phase. A system that throws is logged; the loop goes on.</summary>
public interface IFrameSystem
{
    void Run(Engine engine);
}
