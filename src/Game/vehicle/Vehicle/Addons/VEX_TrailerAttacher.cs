/// <summary>A car add-on: the hitch a trailer attaches to.</summary>
public class VEX_TrailerAttacher : VEX_Component
{
    public VEX_TrailerController? attachedTrailer;
}
