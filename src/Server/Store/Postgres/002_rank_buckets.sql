-- Lines per board, period and score bucket (1024 points each): a player's rank is the lines of the buckets above
-- plus those ahead in its own bucket, so it costs the same on a board of a million as on one of a hundred.
CREATE TABLE rank_buckets (
    board INTEGER NOT NULL,
    period INTEGER NOT NULL,
    bucket INTEGER NOT NULL,
    lines BIGINT NOT NULL,
    PRIMARY KEY (board, period, bucket)
);

INSERT INTO rank_buckets (board, period, bucket, lines)
SELECT board, period, score / 1024, COUNT(*) FROM board_entries GROUP BY board, period, score / 1024;
