-- One row per write with all its paths, rather than one per path: a tactic save replaces dozens of
-- nodes, and each row is an insert, an index entry and a delete later. The rows are a minute's
-- worth of notices, so those still waiting when this runs are dropped; a node that starts reads
-- none of them anyway.
DELETE FROM tree_changes;
ALTER TABLE tree_changes DROP COLUMN path, ADD COLUMN paths text[] COLLATE "C" NOT NULL;
