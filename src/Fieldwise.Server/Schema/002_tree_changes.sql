-- The paths each committed write replaced, for every server node to wake its event streams. A row
-- carries its transaction's id: a node that remembers the snapshot of its last read (xmax and the
-- ids still in progress) reads next exactly the rows it has not seen, whatever order the writes
-- commit in. Rows go once every node has long passed them.
CREATE TABLE tree_changes (
    xid  bigint NOT NULL DEFAULT pg_current_xact_id()::text::bigint,
    path text COLLATE "C" NOT NULL
);
CREATE INDEX tree_changes_xid ON tree_changes (xid);
