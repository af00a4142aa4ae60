/*
 * Lists connection states; an unset value reads as NotReachable, the zero member.
 */
namespace Fieldwise.Engine;

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalNetwork }
