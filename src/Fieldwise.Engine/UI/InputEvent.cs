/*
 * Gives input records one base type, so one switch can route them.
 */
namespace Fieldwise.Engine;

public abstract record InputEvent;
